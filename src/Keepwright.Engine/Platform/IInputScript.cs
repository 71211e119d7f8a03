namespace Keepwright.Engine.Platform;

/// <summary>
/// Stands in for the player in a scripted run: the host hands it every polled frame of input first, and
/// it may replace the input, the window's focus and its close button.
/// </summary>
public interface IInputScript
{
    /// <summary>Called once a frame right after the poll, also in the background; returns the input the frame uses.</summary>
    InputFrame Next(InputFrame polled, float realDelta);

    /// <summary>Null leaves the window's focus as it is; false plays a focus loss, true a focus gain.</summary>
    bool? Focused { get; }

    /// <summary>True asks the window to close, as its close button does.</summary>
    bool CloseRequested { get; }
}
