using Keepwright.Engine;
using Keepwright.Engine.Platform;

namespace Keepwright.Gui;

/// <summary>
/// Safe rectangles of known phones as fractions of the screen (x, y, width, height from the lower
/// left), portrait first, landscape second. One real screen size, 2244 pixels high, reports a safe
/// area that is wrong, so its table replaces it.
/// </summary>
public static class SafeAreaData
{
    public const int CORRECTED_HEIGHT = 2244;

    private static readonly Rect[] _deviceSim1 = [new(0f, 0.04187192f, 1f, 0.9039409f), new(0.054187194f, 0.056f, 0.89162564f, 0.944f)];
    private static readonly Rect[] _deviceSim2 = [new(0f, 0.03794643f, 1f, 0.9129464f), new(0.04910714f, 0.050724637f, 0.90178573f, 0.9492754f)];
    private static readonly Rect[] _deviceSim3 = [new(0f, 0f, 1f, 0.94222975f), new(0f, 0f, 0.94222975f, 1f)];
    private static readonly Rect[] _deviceSim4 = [new(0f, 0f, 1f, 0.94222975f), new(0.05777027f, 0f, 0.94222975f, 1f)];
    private static readonly Rect[] _deviceSim5 = [new(0f, 0.045454547f, 1f, 0.9812834f), new(0f, 0.045454547f, 1f, 0.9812834f)];
    private static readonly Rect[] _deviceSim6 = [new(0f, 0.04187192f, 1f, 0.9236453f), new(0.054187194f, 0.056f, 0.89162564f, 0.944f)];

    /// <summary>The safe rectangle in screen pixels for the simulated device, or the platform's for None.</summary>
    public static Rect Get(DeviceType sim)
    {
        Rect[] table;
        switch (sim)
        {
            case DeviceType.None:
                if (Screen.Height != CORRECTED_HEIGHT) return Screen.SafeArea;
                table = _deviceSim6;
                break;
            case DeviceType.DeviceSim1: table = _deviceSim1; break;
            case DeviceType.DeviceSim2: table = _deviceSim2; break;
            case DeviceType.DeviceSim3: table = _deviceSim3; break;
            case DeviceType.DeviceSim4: table = _deviceSim4; break;
            case DeviceType.DeviceSim5: table = _deviceSim5; break;
            case DeviceType.DeviceSim6: table = _deviceSim6; break;
            default: throw new ArgumentOutOfRangeException(nameof(sim), sim, "Unknown device type");
        }
        float w = Screen.Width, h = Screen.Height;
        var r = table[w < h ? 0 : 1];
        return new Rect(r.X * w, r.Y * h, r.Width * w, r.Height * h);
    }
}
