using Keepwright.Core;
using Keepwright.Gui;
using Keepwright.Screens;
using Keepwright.State;

namespace Keepwright.Tests.Gui;

public class HudMenuTests : HudFixture
{
    private const string TOWN = "StoreButton,WorkerListButton,BuildingModeButton,BuildingListButton,EventsButton";

    private static MetaHudItem Item(string name) => Enum.Parse<MetaHudItem>(name + "Button");
    private static MetaFlag Flag(string name) => Enum.Parse<MetaFlag>(name);

    // the HUD opens once, with the given flags and the quest panel open, then each step of the script runs:
    // tap:X (a tap on the X button through its gate), set:F / clear:F (the game model's flag), raw:F (the
    // flag's bit alone, no event), unlock:X (UnlockHudBottomButton), lock / unlockAll (LockItems / UnlockItems),
    // interactable:B (SetInteractableFlag), current:X (SetCurrentBottomButton), event (event mode), close (the open
    // main screen's own close button), ~ (animations end)
    private void Run(string script, MetaFlag atOpen = MetaFlag.None)
    {
        if (!Hud.IsOpened)
        {
            Data.Flags |= atOpen;
            Hud.Open();
            GameGUI.Get<RecordingQuests>()!.Open();
        }
        HudCalls.All.Clear();
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (op, arg) = step.IndexOf(':') is var i and >= 0 ? (step[..i], step[(i + 1)..]) : (step, "");
            switch (op)
            {
                case "tap": Button(Item(arg)).SimulateClick(); break;
                case "set": Game.SetFlag(Flag(arg)); break;
                case "clear": Game.ClearFlag(Flag(arg)); break;
                case "raw": Data.Flags |= Flag(arg); break;
                case "unlock": Hud.UnlockHudBottomButton(Item(arg)); break;
                case "lock": Hud.LockItems(); break;
                case "unlockAll": Hud.UnlockItems(); break;
                case "interactable": Hud.SetInteractableFlag(bool.Parse(arg)); break;
                case "current": Hud.SetCurrentBottomButton(Button(Item(arg))); break;
                case "event": Hud.ShowEventItems(EVENT_ID); break;
                case "close": OpenMainScreen().OnPressedClose(); break;
                case "~": Settle(); break;
                default: throw new ArgumentException(step);
            }
        }
    }

    [Theory]
    // a locked button made interactable toasts and opens nothing
    [InlineData("unlockAll tap:Store", "", "Closed")]
    // available but still locked-looking and not interactable: nothing, until the tutorial releases the menu
    [InlineData("unlock:Store tap:Store", "", "")]
    [InlineData("unlock:Store interactable:true tap:Store", "quests close|store open False", "")]
    [InlineData("set:StoreIsOpened tap:Store", "quests close|store open False", "")]
    // a cleared flag leaves a locked button locked
    [InlineData("raw:StoreIsOpened clear:StoreIsOpened unlockAll tap:Store", "", "Closed")]
    // the store shown: its button closes it and brings back the quests
    [InlineData("set:StoreIsOpened tap:Store ~ tap:Store", "quests close|store open False|store close|quests open", "")]
    // another main screen open: it closes before the next one opens
    [InlineData("set:StoreIsOpened set:WorkerListIsOpened tap:Store ~ tap:WorkerList",
        "quests close|store open False|store close|workers open", "")]
    [InlineData("set:BuildingsIsOpened set:EventsIsOpened tap:BuildingList ~ tap:Events",
        "quests close|buildings open|buildings close|events open", "")]
    // the castle in the town view: the income boost once ads are unlocked, else nothing
    [InlineData("tap:BuildingMode", "", "")]
    [InlineData("set:AdsIsUnlocked tap:BuildingMode", "double speed False", "")]
    // the castle with a main screen open: back to the town view and the quests
    [InlineData("set:StoreIsOpened tap:Store ~ tap:BuildingMode", "quests close|store open False|store close|quests open", "")]
    // a main screen's own close button brings the quests back as the menu does, and the castle then changes nothing more
    [InlineData("set:StoreIsOpened tap:Store ~ close", "quests close|store open False|store close|quests open", "")]
    [InlineData("set:BuildingsIsOpened tap:BuildingList ~ close ~ tap:BuildingMode", "quests close|buildings open|buildings close|quests open", "")]
    [InlineData("set:EventsIsOpened tap:Events ~ close ~ tap:Events", "quests close|events open|events close|quests open|quests close|events open", "")]
    // the event store closed by its own button leaves the quests to the event's end
    [InlineData("event tap:EventStore ~ close", "event button hide|store open True|store close", "")]
    // event mode: the return button closes the event store first, then leaves the event
    [InlineData("event tap:EventStore ~ tap:ReturnToCastle ~ tap:ReturnToCastle",
        "event button hide|store open True|event button show|store close|event button hide|stop event", "")]
    [InlineData("event tap:EventStore ~ tap:EventStore", "event button hide|store open True|event button show|store close", "")]
    [InlineData("event tap:Ads", "double speed True", "")]
    public void TheMenuNavigates(string script, string calls, string toasts)
    {
        Run(script);
        Assert.Equal(calls, Calls());
        Assert.Equal(toasts, Toasts());
    }

    private static ScreenSpaceGUI OpenMainScreen() => new ScreenSpaceGUI[]
        { GameGUI.Get<RecordingStore>()!, GameGUI.Get<RecordingWorkers>()!, GameGUI.Get<RecordingBuildingList>()!, GameGUI.Get<RecordingEvents>()! }
        .Single(s => s.IsOpened);

    [Fact]
    public void TheStoreButtonClosingTheStoreKeepsItTheCurrentScreenAndTheCastleReadingCastle()
    {
        Run("set:StoreIsOpened", MetaFlag.AdsIsUnlocked);
        Assert.Equal(Tokens.Ads, Hud.CastleButtonToken);
        Assert.Same(Button(MetaHudItem.StoreButton), Hud.CurrentBottomButton);
        Run("tap:Store ~ tap:Store ~");
        Assert.Same(GameGUI.Get<RecordingStore>(), Hud.CurrentScreen);
        Assert.Equal(Tokens.Castle, Hud.CastleButtonToken);
        Assert.Equal("Castle", Button(MetaHudItem.BuildingModeButton).Text);
        Run("tap:BuildingMode");
        Assert.Null(Hud.CurrentScreen);
        Assert.Equal(Tokens.Ads, Hud.CastleButtonToken);
    }

    [Fact]
    public void LeavingTheEventEndsEventModeInTheHud()
    {
        Run("event tap:ReturnToCastle");
        Assert.False(Hud.IsEventMode);
        Assert.All(Hud._bottomMenuButtons, b => Assert.True(b.SceneObject.ActiveSelf));
    }

    [Theory]
    [InlineData("", "BuildingModeButton")]
    [InlineData("lock", "")]
    [InlineData("lock unlockAll", TOWN)]
    [InlineData("interactable:true", TOWN)]
    [InlineData("current:WorkerList", "WorkerListButton")]
    // false leaves the current bottom button (the last one a flag unlocked) as it is
    [InlineData("set:StoreIsOpened set:BuildingsIsOpened interactable:false", "BuildingListButton")]
    [InlineData("set:StoreIsOpened lock interactable:false", "")]
    [InlineData("set:StoreIsOpened current:Events interactable:false", "")]
    public void TheTutorialAndTheFocusFrameDecideWhichButtonsReact(string script, string interactable)
    {
        Run(script);
        Assert.Equal(interactable, Interactable());
    }

    [Fact]
    public void TheBuyingModeToggleAppearsWhenItsFlagIsSet()
    {
        Run("");
        Assert.False(Hud._btnIncreaseDwellers!.SceneObject.ActiveSelf);
        Run("set:IncreaseDwellersIsOpened");
        Assert.True(Hud._btnIncreaseDwellers.SceneObject.ActiveSelf);
    }
}
