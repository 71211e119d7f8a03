using System.Numerics;
using Keepwright.Core;

namespace Keepwright.State;

public partial class GameModel
{
    /// <summary>The upper bound of the camera's vertical scrolling in the current act or event map (z = 0).</summary>
    public Vector3 MaxCameraPosition { get; set; } = new(MetaSettings.NO_BOUND.X, MetaSettings.NO_BOUND.Y, 0f);

    /// <summary>One more whole minute played in this launch (lastMinute: 1 to 60).</summary>
    public void IncreaseTimerValue(int lastMinute)
    {
        var data = Data;
        data.Timer++;
        if (data.Timer <= 60) AppEventsProvider.TriggerEvent(MetaEvents.Timer, data.Timer, data.CurrentSession);
    }
}
