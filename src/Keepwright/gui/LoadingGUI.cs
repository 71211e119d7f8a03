namespace Keepwright.Gui;

/// <summary>The loading screen; it also runs an emulated loading bar over a few seconds.</summary>
public class LoadingGUI : ScreenSpaceGUI
{
    public override BaseGUI Open() => base.Open();

    /// <summary>Runs the bar for <paramref name="time"/> seconds; opening the screen resets it.</summary>
    public virtual void EmulateLoading(float time) { }
}
