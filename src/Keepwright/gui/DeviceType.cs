namespace Keepwright.Gui;

/// <summary>Screens of known phones whose reserved edges can be simulated; None is the real screen.</summary>
public enum DeviceType
{
    None = 0,
    DeviceSim1 = 1,
    DeviceSim2 = 2,
    DeviceSim3 = 3,
    DeviceSim4 = 4,
    DeviceSim5 = 5,
    DeviceSim6 = 6,
}
