/*
 * Measures the battle model and its tweens alone, with views that have no figure to animate. Setup
 * builds the balance row, the helper models and two teams of five, starts the fight and runs it
 * past its first strikes; FightFrame then repeats the same Frame on that state. A view closes the
 * strike loop: the model asks for an attack, and the view reports its end on a later update.
 * Static registries are reset before and after, because each Dash value gets its own setup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keepwright.Authoring;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Storage;
using Keepwright.Engine.Tweening;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Benchmarks;

/// <summary>
/// One frame of a fight that never ends: five team units against five enemies, each strike landing a frame
/// after it starts, on the shipped battle settings, melee or with the team dashing. A steady frame should
/// allocate nothing either way.
/// </summary>
[MemoryDiagnoser]
public class BattleBenchmarks
{
    private const float FRAME = 1f / 60f;
    /// <summary>
    /// The id shared by the added balance row, the Owner and the Open call; they have to agree.
    /// </summary>
    private const int POINT = 1000;

    private BattleModel _battle = null!;

    [Params(false, true)]
    public bool Dash;

    private sealed class Fighter(WorkerTypes type) : IWorkerInfo
    {
        public WorkerTypes Type { get; } = type;
        public bool IsNew => false;
        public int Level => 1;
        public bool IsBattle => true;
        public int Attack => 1;
        /// <summary>
        /// At one point a strike, five strikers landing every frame would need 200,000,000 frames
        /// to spend this, far more than a run has.
        /// </summary>
        public int Health => 1_000_000_000;
    }

    private sealed class Owner : BaseBattleModel
    {
        public override int GetId() => POINT;
    }

    // a strike lands on the next update; the look record is the benchmark's
    private sealed class View : UnitView
    {
        private bool _landing;
        public bool Dash;

        public override void Init(Vector3 position, float rotation)
        {
            // Reads Type and Dash, so MakeView sets both before it returns the view; enemies keep
            // Dash false whatever the parameter says.
            UnitConfig = new UnitConfig { AttackDelay = 0.3f, Dash = Dash && Type == UnitTypes.Player };
            Rotation = rotation;
            SetPosition(position);
        }

        public override void UpdateMe(float deltaTime)
        {
            if (!_landing) return;
            // Cleared before AttackEnd, so a new attack started from inside that call sets the
            // flag again and lands on the next update instead of being lost.
            _landing = false;
            Model.AttackEnd();
        }

        public override void PlayAttackAnimation(bool loop) => _landing = true;
        /// <summary>
        /// Dropping the flag keeps a cancelled strike from reporting its end later.
        /// </summary>
        public override void CancelAttacks() => _landing = false;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        Assets.SetRoot(Path.Combine(Keepwright.Authoring.Program.FindRepositoryRoot(AppContext.BaseDirectory)!, Assets.FOLDER));
        GameBalanceContainer.Reset();
        if (!GameBalanceContainer.Init()) throw new InvalidOperationException(GameBalanceContainer.LoadError);
        var row = new PVEValues
        {
            Id = POINT, IsActive = true, UnitHpString = "1000000000;1000000000;1000000000;1000000000;1000000000",
            UnitDmgString = "1;1;1;1;1", UnitSkinsString = "wolf;warg;ogre;cannibal;brown_bear",
        };
        // The row is built here and not loaded, so its parse step is called by hand before the row
        // joins the list.
        row.OnParsed();
        GameBalance.Battle.PVE.Add(row);

        ModelManager.Reset();
        BattleModel.ResetStatics();
        TweenChannel.ResetForTests();
        var workers = ModelManager.Add(new HeadlessWorkers(), false)!;
        ModelManager.Add(new HeadlessTalents(2), false);
        _battle = ModelManager.Add(new BattleModel { ViewFactory = MakeView }, false)!;
        _battle.Start();
        _battle.Open(new Owner(), POINT, false);
        foreach (var type in new[] { WorkerTypes.Bear, WorkerTypes.Executioner, WorkerTypes.Dragon, WorkerTypes.Baker, WorkerTypes.Peasant })
        {
            var w = new Fighter(type);
            workers.All.Add(w);
            if (!_battle.AddPlayerUnit(w)) throw new InvalidOperationException($"{type} did not join the team");
        }
        if (!_battle.StartBattle()) throw new InvalidOperationException("the fight did not start");
        // past the first strikes, so every list has grown
        for (int i = 0; i < 600; i++) Frame();
        // The 600 frames make ten seconds of fight; a battle already over by now would leave
        // FightFrame measuring an idle model.
        if (_battle.CurrentState != BattleModel.State.Battle) throw new InvalidOperationException("the fight is not under way");
    }

    private UnitView MakeView(UnitTypes type, Transform? parent, string name)
    {
        var obj = new SceneObject(name);
        var view = obj.AddComponent<View>();
        view.Type = type;
        view.Dash = Dash;
        return view;
    }

    private void Frame()
    {
        // No engine host runs here, so the tween channel is stepped by hand, after the battle and
        // by the same step.
        _battle.Update(FRAME);
        TweenChannel.Manual.Update(FRAME, FRAME);
    }

    [Benchmark]
    public void FightFrame() => Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        ModelManager.Reset();
        BattleModel.ResetStatics();
        TweenChannel.ResetForTests();
        GameBalanceContainer.Reset();
        Assets.Reset();
    }
}
