namespace Keepwright.State;

public partial class GameModel
{
    private readonly Subscribers<Action<MetaFlag, bool>> _flagChanged = new(nameof(FlagChanged));

    /// <summary>A meta flag changed: (the value exactly as passed, set or cleared). Raised before the side effects.</summary>
    public event Action<MetaFlag, bool> FlagChanged
    {
        add => _flagChanged.Add(value);
        remove => _flagChanged.Remove(value);
    }

    public bool HasFlag(MetaFlag flag) => Data.HasFlag(flag);

    /// <summary>Sets every bit of the flag; nothing happens when they all are set already.</summary>
    public void SetFlag(MetaFlag flag)
    {
        var data = Data;
        if (data.HasFlag(flag)) return;
        data.Flags |= flag;
        OnFlagChanged(flag, true);
    }

    /// <summary>Clears the flag's bits only when every one of them is set.</summary>
    public void ClearFlag(MetaFlag flag)
    {
        var data = Data;
        if (!data.HasFlag(flag)) return;
        data.Flags &= ~flag;
        OnFlagChanged(flag, false);
    }

    public void ClearFlags(params MetaFlag[] flags)
    {
        foreach (var f in flags) ClearFlag(f);
    }

    private void OnFlagChanged(MetaFlag flag, bool active)
    {
        foreach (var h in _flagChanged.Snapshot)
        {
            try { h(flag, active); }
            catch (Exception e) { _flagChanged.Report(h, e); }
        }

        switch (flag)
        {
            case MetaFlag.StoreIsOpened:
                Badges?.UpdateBadgeCounts(BadgeNotificationType.Store);
                break;
            case MetaFlag.EventsIsOpened:
                Badges?.UpdateBadgeCounts(BadgeNotificationType.Events);
                break;
            case MetaFlag.DailyRewardIsOpened:
                Badges?.UpdateBadgeCounts(BadgeNotificationType.DailyReward);
                break;
            // the arrow follows the flag, so a reload or a rebuilt view cannot invert it
            case MetaFlag.ShowBubbleArrow:
                Buildings?.SetFirstBuildingArrows(active, null);
                break;
            case MetaFlag.ShowNameplateArrow:
                Buildings?.SetFirstBuildingArrows(null, active);
                break;
        }
    }
}
