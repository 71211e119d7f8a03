/*
 * Supplies a battle that runs without rendering: fake workers, talents, screens and unit views
 * around a real BattleModel. The constructor resets static state, installs the balance and
 * registers the models; MakeView then builds a fake view whenever the battle asks for a unit.
 * Tests open a point with OpenWith, push frames through ModelManager and read what the fakes
 * recorded. xUnit makes a new instance for each test case and disposes it afterwards, so Dispose
 * must undo the static changes.
 */
using System.Numerics;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Storage;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.Core;
using Keepwright.Tests.State;

namespace Keepwright.Tests.Battle;

public sealed class FakeWorker(WorkerTypes type, int attack = 10, int health = 50, bool isBattle = true) : IWorkerInfo
{
    public WorkerTypes Type { get; } = type;
    public bool IsNew => false;
    public int Level => 1;
    public bool IsBattle { get; set; } = isBattle;
    public int Attack { get; set; } = attack;
    public int Health { get; set; } = health;
}

public sealed class FakeWorkers : BaseModel, IWorkerContainer
{
    /// <summary>
    /// Filled directly by the fixture's Worker method; the container's own AddWorkerCard and Clear
    /// do nothing, so the battle cannot change this list through them.
    /// </summary>
    public readonly List<IWorkerInfo> All = new();
    public IReadOnlyList<IWorkerInfo> AllWorkers => All;
    public int GetPossibleActionsCount() => 0;
    public void Clear() { }
    public void AddWorkerCard(WorkerTypes type, int count) { }
    public void InitView() { }
}

public sealed class FakeTalents : BaseModel, ITalentContainer
{
    public readonly List<ITalentModel> All = new();
    public IEnumerable<ITalentModel> Talents => All;
    public void Clear() { }
    public void AddTalent(TalentType type) { }
}

/// <summary>
/// The value is added to the base team size from the settings: 2 on a base of 3 gives five places.
/// </summary>
public sealed class SlotTalent(int value) : ITalentModel
{
    public TalentType Type => TalentType.BattleSlot;
    public int Value => value;
    public bool CanUpgrade() => false;
}

/// <summary>A unit view whose strike lands on its next update, as a one-frame animation would.</summary>
public sealed class FakeUnitView : UnitView
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Set when an attack animation starts and cleared when its strike lands or is cancelled, so
    /// one animation gives at most one AttackEnd.
    /// </summary>
    public bool Landing;
    /// <summary>
    /// Turn off to hold a strike back; the test then calls AttackEnd itself at the moment it needs.
    /// </summary>
    public bool AutoLand = true;

    public FakeUnitView WithConfig(float attackDelay, bool dash)
    {
        UnitConfig = new UnitConfig { AttackDelay = attackDelay, Dash = dash };
        return this;
    }

    public override void Init(Vector3 position, float rotation)
    {
        Rotation = rotation;
        SetPosition(position);
    }

    public override void UpdateMe(float deltaTime)
    {
        if (!Landing || !AutoLand) return;
        // Cleared before AttackEnd, because an attack started inside that call sets the flag again
        // and clearing afterwards would lose it.
        Landing = false;
        Model.AttackEnd();
    }

    public override void PlayAttackAnimation(bool loop)
    {
        Calls.Add("attack");
        Landing = true;
    }

    public override void PlayIdleAnimation(bool loop = true) => Calls.Add("idle");
    public override void SetDeath() => Calls.Add("death");
    public override void SetUnitModelHit() => Calls.Add("hit");
    public override void CancelAttacks()
    {
        Calls.Add("cancel");
        // Without this a cancelled attack would still strike on the view's next update.
        Landing = false;
    }
}

/// <summary>
/// One object plays the screens, HUD, team window and result window, so a single Calls list keeps
/// the order of events across them. The clashing Open and Close methods are implemented explicitly,
/// which lets each interface log its own text or nothing.
/// </summary>
public sealed class FakeBattleScreens : IBattleScreens, IBattleHud, IBattleTeamWindow, IBattleResultWindow
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Keeps the counts that the text in Calls leaves out, so a test can check that one result was
    /// shown and with how many enemies and rewards.
    /// </summary>
    public readonly List<(bool IsWin, int Enemies, int Rewards)> Results = new();
    public bool EventsOpen;

    public IBattleHud? Hud => this;
    public IBattleTeamWindow? TeamWindow => this;
    public IBattleResultWindow? ResultWindow => this;
    /// <summary>
    /// The roots are created once per instance, so tests can compare a layer's parent by reference
    /// before and after a battle.
    /// </summary>
    public Transform? BattleSceneRoot { get; } = new SceneObject("Battle").Transform;
    public Transform? BattleSceneUIRoot { get; } = new SceneObject("Battle UI").Transform;
    public Transform? MetaSceneUIRoot { get; } = new SceneObject("Meta UI").Transform;
    public SceneObject? ToastLayer { get; } = new("Toasts");
    public SceneObject? ChestScreen { get; set; } = new("Chest");
    public SceneObject? SceneObject { get; } = new("HUD");

    public void ShowToast(string key) => Calls.Add("toast " + key);
    public bool EventsScreenIsOpen => EventsOpen;
    public void OpenEventsScreen() => Calls.Add("events");
    public void SetCameraPosition(Vector3 position) => Calls.Add($"camera {position.X},{position.Y}");

    void IBattleHud.Open() => Calls.Add("hud open");
    void IBattleHud.Close() => Calls.Add("hud close");
    void IBattleTeamWindow.Open(IReadOnlyList<UnitModel> players, IReadOnlyList<UnitModel> enemies) => Calls.Add($"team {players.Count}/{enemies.Count}");
    public void DrawPlayerUnits() => Calls.Add("draw team");
    public void RemoveMarkOnUnitCard(IWorkerInfo worker) => Calls.Add("unmark " + worker.Type);
    void IBattleTeamWindow.Close() { }
    void IBattleResultWindow.Close() { }
    void IBattleResultWindow.Open(BaseBattleModel owner, bool isWin, IReadOnlyList<UnitModel> enemies, List<Reward> rewards)
    {
        Calls.Add("result " + isWin);
        Results.Add((isWin, enemies.Count, rewards.Count));
    }
}

public sealed class FakeOwner(int id) : BaseBattleModel
{
    public override int GetId() => id;
}

/// <summary>
/// A battle on the shipped battle settings and a balance made in code, with fake workers, talents, screens
/// and unit views. Points: 1 two enemies, 2 seven skins, 3 lists of unequal length, 4 one strong enemy, 5 three enemies.
/// </summary>
[Collection(EngineStatics.NAME)]
public class BattleFixture : StateFixture
{
    protected readonly BattleModel Battle;
    protected readonly FakeWorkers Workers;
    protected readonly FakeTalents Talents;
    protected readonly FakeBattleScreens Screens = new();
    protected readonly List<FakeUnitView> Views = new();
    protected readonly FakeOwner Owner = new(1);
    /// <summary>
    /// This and PlayerDash are read in MakeView when a view is built. Set them before opening the
    /// point or adding the unit; later changes leave existing views as they are.
    /// </summary>
    protected float EnemyAttackDelay = 1f;
    protected bool PlayerDash;

    /// <summary>
    /// Order matters: statics are reset and the asset root set first, the balance becomes current
    /// next, and the worker and talent containers are registered before the battle is created and
    /// started.
    /// </summary>
    public BattleFixture()
    {
        GameSettings.Reset();
        Assets.SetRoot(Path.Combine(LocalizationTableTests.Root, "assets"));
        BattleModel.ResetStatics();
        var b = new BattleBalance();
        // Two enemies of 10 health and 3 damage, so the enemy side sums to 20 health and 6 power,
        // the figures the HUD and fight tests expect.
        AddPoint(b, 1, "10;10", "3;3", "brown_pig;wolf");
        AddPoint(b, 2, "1;1;1;1;1;1;1", "1;1;1;1;1;1;1", "brown_pig;wolf;warg;bear;ogre;scarecrow;cannibal");
        // Lists of 2, 1 and 3 entries: the shortest one limits the spawn to a single enemy.
        AddPoint(b, 3, "10;10", "3", "brown_pig;wolf;warg");
        AddPoint(b, 4, "1000", "100", "ogre");
        AddPoint(b, 5, "10;10;10", "3;3;3", "brown_pig;wolf;warg");
        new GameBalance(BalanceFixture.Global(), BalanceFixture.Buildings(), BalanceFixture.Quests(), BalanceFixture.Workers(),
            BalanceFixture.Tutorial(), BalanceFixture.Items(), b).SetAsCurrent();
        Workers = ModelManager.Add(new FakeWorkers(), false)!;
        Talents = ModelManager.Add(new FakeTalents(), false)!;
        Talents.All.Add(new SlotTalent(2));
        Battle = ModelManager.Add(new BattleModel { Screens = Screens, ViewFactory = MakeView }, false)!;
        Battle.Start();
        // A paid fight takes 5 energy, so 10 covers two of them.
        Game.AddCurrency(CurrencyTypes.Energy, 10);
    }

    /// <summary>
    /// The three strings are parallel lists split by semicolons, one entry per enemy. OnParsed is
    /// called after they are set and before the row joins the balance.
    /// </summary>
    private static void AddPoint(BattleBalance b, int id, string hp, string dmg, string skins)
    {
        var row = new PVEValues { Id = id, IsActive = true, CustomReward = "Soft_100", UnitHpString = hp, UnitDmgString = dmg, UnitSkinsString = skins };
        row.OnParsed();
        b.PVE.Add(row);
    }

    private UnitView MakeView(UnitTypes type, Transform? parent, string name)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.SetParent(parent.SceneObject, false);
        var view = obj.AddComponent<FakeUnitView>();
        view.Type = type;
        // The delay field affects enemies alone and the dash flag players alone; a player's delay
        // stays at 1.
        view.WithConfig(type == UnitTypes.Enemy ? EnemyAttackDelay : 1f, type == UnitTypes.Player && PlayerDash);
        Views.Add(view);
        return view;
    }

    protected FakeWorker Worker(WorkerTypes type, int attack = 10, int health = 50)
    {
        var w = new FakeWorker(type, attack, health);
        // Registers the worker with the container as well as returning it, so a test that ignores
        // the result still changes what the battle can find.
        Workers.All.Add(w);
        return w;
    }

    /// <summary>Opens point <paramref name="point"/> and adds one worker per entry.</summary>
    protected void OpenWith(int point, params FakeWorker[] team)
    {
        // Opened with energy payment on. The workers were registered while the arguments were
        // evaluated, before this call. A refused worker fails the test here instead of leaving a
        // smaller team.
        Battle.Open(Owner, point, true);
        foreach (var w in team) Assert.True(Battle.AddPlayerUnit(w));
    }

    protected FakeUnitView ViewOf(UnitModel unit) => (FakeUnitView)unit.View!;

    /// <summary>Frames through the registry until the battle finishes; false when it does not within the limit.</summary>
    protected bool RunToFinish(float dt = 0.1f, int frames = 2000)
    {
        // The state is checked before each frame, so a finished battle gets no further update. The
        // defaults allow 2000 frames of 0.1, or 200 seconds of battle time.
        for (int i = 0; i < frames && Battle.CurrentState != BattleModel.State.Finish; i++)
            ModelManager.Update(dt);
        return Battle.CurrentState == BattleModel.State.Finish;
    }

    public override void Dispose()
    {
        // Battle statics, balance, settings and assets are reset before the base class disposes
        // what it set up.
        BattleModel.ResetStatics();
        BalanceFixture.Reset();
        GameSettings.Reset();
        Assets.Reset();
        base.Dispose();
    }
}
