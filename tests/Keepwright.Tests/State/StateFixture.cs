using Keepwright.App;
using Keepwright.Authoring;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Scene;
using Keepwright.Gui;
using Keepwright.Engine.Platform;
using Keepwright.State;
using Keepwright.Tests.Core;

namespace Keepwright.Tests.State;

/// <summary>
/// A registered game model and player record on clean statics, a UTC clock fixed at a known moment,
/// and recording fakes of the HUDs and the building container.
/// </summary>
public class StateFixture : IDisposable
{
    /// <summary>Links of an economy on its own, for the models the state tests make.</summary>
    public static readonly EconomyLinks Links = StandIn.Economy();

    public static readonly DateTime START_UTC = new(2024, 3, 7, 17, 5, 9, DateTimeKind.Utc);

    protected readonly LogCapture Log = new();
    protected readonly GameModel Game;
    protected readonly GameData Data;
    protected readonly FakeHud Hud = new();
    protected readonly FakeEventHud EventHud = new();
    // the models write backups beside the save: never into the player's own folder
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "kw-state-" + Guid.NewGuid().ToString("N"));

    public StateFixture()
    {
        ResetStatics();
        // the save's parts, as the composition root registers them
        SaveParts.Register();
        Application.SetDataDir(_dataDir);
        Clock.SetZone(TimeZoneInfo.Utc);
        Clock.SetUtc(START_UTC);
        Game = ModelManager.Add(Wired(new GameModel()), false)!;
        Data = ModelManager.Add(new GameData(), false)!;
        Game.MetaHud = Hud;
        Game.EventHud = EventHud;
    }

    /// <summary>A game model with stand-ins for its screens, music and camera, which the composition root hands in.</summary>
    protected static GameModel Wired(GameModel game)
    {
        game.Gui = StandIn.Make<IGameGUI>((_, _) => StandIn.Default);
        game.Music = StandIn.Make<IMusicPlayer>((_, _) => StandIn.Default);
        game.Camera = StandIn.Make<IGameCamera>((_, _) => StandIn.Default);
        return game;
    }

    /// <summary>Binds every registered economy container to <see cref="Links"/>.</summary>
    protected static void BindEconomy()
    {
        foreach (var model in ModelManager.All)
            if (model is IEconomyBound bound) bound.Bind(Links);
    }

    public virtual void Dispose()
    {
        ResetStatics();
        Application.SetDataDir(null);
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
        Log.Dispose();
    }

    private static void ResetStatics()
    {
        ModelManager.Reset();
        ErrorGuard.Reset();
        Currency.ResetNotifications();
        Clock.Reset();
    }
}

public sealed class FakeHud : IMetaHud
{
    /// <summary>May be shared with other fakes, so one journal shows the order of calls.</summary>
    public List<string> Calls = new();
    public void RedrawCurrency(CurrencyTypes type, bool animated) => Calls.Add($"currency {type} {animated}");
    public void RedrawBadgeNotification(BadgeNotificationType type, int count) => Calls.Add($"badge {type} {count}");
    public bool IsOpened { get; set; }
    public void Open()
    {
        IsOpened = true;
        Calls.Add("hud open");
    }
    public void RedrawEpisode() => Calls.Add("hud episode");
    public void HideItems(params MetaHudItem[] items) { }
    public void ShowItems(params MetaHudItem[] items) { }
    public void LockItems() { }
    public void UnlockItems() { }
    public void HideEventItems() { }
    public void UnlockHudBottomButton(MetaHudItem button) => Calls.Add($"unlock {button}");
    public void ShowDoubleIncomeButton() => Calls.Add("double income button");
    public SceneObject SceneObject { get; } = new("HUD");
}

public sealed class FakeEventHud : IEventHud
{
    public int Redraws;
    public void RedrawCurrency() => Redraws++;
}

/// <summary>A registered building container that records what the game model asks of it.</summary>
public sealed class FakeBuildings : BaseModel, IBuildingContainer
{
    public List<string> Calls = new();
    public readonly List<BuildingModel> All = new();
    public int PossibleActions;
    public void ChangeBuildingPriceUpdate(IncreaseTypes type) => Calls.Add($"price {type}");
    public int GetPossibleActionsCount() => PossibleActions;
    public void SetFirstBuildingArrows(bool? bubble, bool? nameplate) => Calls.Add($"arrows {bubble} {nameplate}");
    public IReadOnlyList<IBuildingInfo> AllBuildings => All;
    public IBuildingInfo? FindBuilding(BuildingTypes type) => All.Find(b => b.Type == type);
    public void Clear()
    {
        All.Clear();
        Calls.Add("buildings clear");
    }
    public void FlushPendingRewards() => Calls.Add("flush rewards");
    public void AddBuilding(BuildingTypes type) => All.Add(new BuildingModel(type, StateFixture.Links));
    public void AddBuildingCard(BuildingTypes type, int count) => Calls.Add($"building cards {type} {count}");
    public void InitView() => Calls.Add("building views");
    public void ActivateViews() => Calls.Add("building views on");
    public void DeactivateViews() => Calls.Add("building views off");
}
