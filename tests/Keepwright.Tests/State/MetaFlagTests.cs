/*
 * Checks setting, clearing and testing of MetaFlag bits through Game, with Data.Flags as the
 * stored value. A change raises FlagChanged first and then, for the two arrow flags, calls the
 * buildings model. The constructor registers a fake model and a listener, and the tests compare
 * what both recorded.
 */
using Keepwright.Core;
using Keepwright.State;

namespace Keepwright.Tests.State;

[Collection(EngineStatics.NAME)]
public class MetaFlagTests : StateFixture
{
    /// <summary>
    /// Holds one "flag value" text per notification, in the order raised.
    /// </summary>
    private readonly List<string> _raised = new();
    private readonly FakeBuildings _buildings;

    public MetaFlagTests()
    {
        _buildings = ModelManager.Add(new FakeBuildings(), false)!;
        Game.FlagChanged += (f, a) => _raised.Add($"{f} {a}");
    }

    private const MetaFlag STORE = MetaFlag.StoreIsOpened;
    private const MetaFlag WORKERS = MetaFlag.WorkerListIsOpened;

    /// <summary>
    /// Setting acts only if some asked bit is missing, and clearing only if all are present. So
    /// clearing STORE | WORKERS with just STORE set does nothing, while setting the pair then
    /// succeeds and reports the whole pair. None counts as present: setting it is silent, clearing
    /// it raises "None False" with the flags unchanged. The arrow call needs exactly one arrow
    /// flag, so both together give none; its unused argument prints as empty, hence the uneven
    /// spaces.
    /// </summary>
    public static TheoryData<MetaFlag, string, MetaFlag, MetaFlag, string, string> Cases => new()
    {
        // start, operations (s = set, c = clear), flag, flags after, raised, arrow calls
        { MetaFlag.None, "ss", STORE, STORE, "StoreIsOpened True", "" },
        { STORE, "c", STORE | WORKERS, STORE, "", "" },
        { STORE | WORKERS, "c", STORE | WORKERS, MetaFlag.None, "StoreIsOpened, WorkerListIsOpened False", "" },
        { STORE, "s", STORE | WORKERS, STORE | WORKERS, "StoreIsOpened, WorkerListIsOpened True", "" },
        { MetaFlag.None, "c", STORE, MetaFlag.None, "", "" },
        { STORE, "c", MetaFlag.None, STORE, "None False", "" },
        { STORE, "s", MetaFlag.None, STORE, "", "" },
        { MetaFlag.None, "sc", MetaFlag.ShowBubbleArrow, MetaFlag.None,
            "ShowBubbleArrow True|ShowBubbleArrow False", "arrows True |arrows False " },
        { MetaFlag.None, "sc", MetaFlag.ShowNameplateArrow, MetaFlag.None,
            "ShowNameplateArrow True|ShowNameplateArrow False", "arrows  True|arrows  False" },
        { MetaFlag.None, "s", MetaFlag.ShowBubbleArrow | MetaFlag.ShowNameplateArrow,
            MetaFlag.ShowBubbleArrow | MetaFlag.ShowNameplateArrow, "ShowBubbleArrow, ShowNameplateArrow True", "" },
        { (MetaFlag)1048576, "s", STORE, (MetaFlag)1048576 | STORE, "StoreIsOpened True", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FlagsChangeAndNotifyOnlyOnAnActualChange(MetaFlag start, string ops, MetaFlag flag, MetaFlag after,
        string raised, string arrows)
    {
        // Written straight to the data, so the starting value raises no notification.
        Data.Flags = start;
        foreach (var op in ops)
        {
            if (op == 's') Game.SetFlag(flag);
            else Game.ClearFlag(flag);
        }
        Assert.Equal(after, Data.Flags);
        Assert.Equal(raised, string.Join("|", _raised));
        Assert.Equal(arrows, string.Join("|", _buildings.Calls));
    }

    /// <summary>
    /// The test is for all asked bits, not for any of them. None asks for nothing and is therefore
    /// always held.
    /// </summary>
    [Theory]
    [InlineData(MetaFlag.None, MetaFlag.None, true)]
    [InlineData(STORE, MetaFlag.None, true)]
    [InlineData(STORE, STORE | WORKERS, false)]
    [InlineData(STORE | WORKERS, WORKERS, true)]
    public void HasFlagNeedsEveryBit(MetaFlag flags, MetaFlag asked, bool has)
    {
        Data.Flags = flags;
        Assert.Equal(has, Game.HasFlag(asked));
        Assert.Equal(has, Data.HasFlag(asked));
    }

    [Fact]
    public void FlagChangedIsRaisedBeforeTheSideEffectAndSurvivesAThrowingSubscriber()
    {
        var order = new List<string>();
        // A plain multicast call would stop at this exception and skip the listener added next, so
        // each subscriber has to be called on its own.
        Game.FlagChanged += (_, _) => throw new InvalidOperationException("hud broke");
        Game.FlagChanged += (_, _) => order.Add($"notified, arrows asked {_buildings.Calls.Count}");

        Game.SetFlag(MetaFlag.ShowBubbleArrow);

        // The listener ran while the fake had 0 calls, which puts the notification ahead of the
        // arrow update.
        Assert.Equal("notified, arrows asked 0", Assert.Single(order));
        Assert.Single(_buildings.Calls);
        Assert.Single(Log.Messages(Engine.Platform.LogLevel.Error));
    }

    [Fact]
    public void ClearFlagsClearsEachValueInOrder()
    {
        Data.Flags = STORE | MetaFlag.TutorialFinished;
        // Each argument is judged separately against the flags left by the one before. The pair in
        // the middle is skipped because WORKERS is unset, so STORE is still there for the last
        // argument and only two notifications follow.
        Game.ClearFlags(MetaFlag.TutorialFinished, STORE | WORKERS, STORE);
        Assert.Equal(MetaFlag.None, Data.Flags);
        Assert.Equal("TutorialFinished False|StoreIsOpened False", string.Join("|", _raised));
    }
}
