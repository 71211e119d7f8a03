/*
 * Compares the cost of real unit views with that of the bare battle model, both driven through the
 * same Frame. The setup chosen for each benchmark stores a flag that MakeView reads when the
 * battle asks for a view. The shared Setup loads the balance, registers the projectile builders,
 * opens a fight of five against five and warms it up. Frame advances clips, tweens and the battle,
 * then empties the destroy queue. Cleanup resets the static state that Setup filled.
 */
using BenchmarkDotNet.Attributes;
using Keepwright.Authoring;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Engine.Animation;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Storage;
using Keepwright.Engine.Tweening;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Benchmarks;

/// <summary>
/// One steady frame of a fight that never ends, five against five on the shipped battle settings, headless:
/// with the real unit views (figures playing their clips, projectiles and a lightning under way, hit effects
/// flaring) beside the figureless views whose strikes land a frame after they start (the baseline).
/// <code>dotnet run -c Release --project benchmarks/Keepwright.Benchmarks -- --filter '*BattleViewBenchmarks*'</code>
/// </summary>
[MemoryDiagnoser]
public class BattleViewBenchmarks
{
    private const float FRAME = 1f / 60f;
    /// <summary>
    /// The added balance row, the Owner and the Open call must all use this id.
    /// </summary>
    private const int POINT = 1001;

    private BattleModel _battle = null!;
    private bool _real;

    private sealed class Fighter(WorkerTypes type) : IWorkerInfo
    {
        public WorkerTypes Type { get; } = type;
        public bool IsNew => false;
        public int Level => 1;
        public bool IsBattle => true;
        public int Attack => 1;
        public int Health => 1_000_000_000;
    }

    private sealed class Owner : BaseBattleModel
    {
        public override int GetId() => POINT;
    }

    // the figureless view: a strike lands on the next update
    private sealed class FakeView : UnitView
    {
        /// <summary>
        /// Set when the model asks for an attack and cleared on the next UpdateMe, so one request
        /// yields at most one AttackEnd.
        /// </summary>
        private bool _landing;

        public override void UpdateMe(float deltaTime)
        {
            if (!_landing) return;
            _landing = false;
            Model.AttackEnd();
        }

        public override void PlayAttackAnimation(bool loop) => _landing = true;
        public override void CancelAttacks() => _landing = false;
    }

    /// <summary>
    /// BenchmarkDotNet runs this setup only for the benchmark named in Target, so the two kinds of
    /// view never share a battle.
    /// </summary>
    [GlobalSetup(Target = nameof(FigurelessViews))]
    public void SetupFake() => Setup(false);

    [GlobalSetup(Target = nameof(RealViews))]
    public void SetupReal() => Setup(true);

    private void Setup(bool real)
    {
        // Stored first, because MakeView reads it as soon as the battle below starts to make its
        // units.
        _real = real;
        Log.ConsoleEnabled = false;
        Assets.SetRoot(Path.Combine(Keepwright.Authoring.Program.FindRepositoryRoot(AppContext.BaseDirectory)!, Assets.FOLDER));
        GameBalanceContainer.Reset();
        if (!GameBalanceContainer.Init()) throw new InvalidOperationException(GameBalanceContainer.LoadError);
        var row = new PVEValues
        {
            Id = POINT, IsActive = true, UnitHpString = "1000000000;1000000000;1000000000;1000000000;1000000000",
            UnitDmgString = "1;1;1;1;1", UnitSkinsString = "wolf;white_wolf;ogre;cannibal;brown_bear",
        };
        row.OnParsed();
        GameBalance.Battle.PVE.Add(row);

        ModelManager.Reset();
        BattleModel.ResetStatics();
        TweenChannel.ResetForTests();
        EngineAnimation.ResetForTests();
        Templates.Reset();
        // Registered after Templates.Reset, so the reset cannot clear them, and before the fight
        // starts, so the builders are there from the first shot.
        foreach (var (name, build) in ProjectileView.Builders) Templates.Register(name, build);
        var workers = ModelManager.Add(new HeadlessWorkers(), false)!;
        ModelManager.Add(new HeadlessTalents(2), false);
        _battle = ModelManager.Add(new BattleModel { ViewFactory = MakeView }, false)!;
        _battle.Start();
        _battle.Open(new Owner(), POINT, false);
        foreach (var type in new[] { WorkerTypes.Bear, WorkerTypes.Executioner, WorkerTypes.Dragon, WorkerTypes.King, WorkerTypes.Dragon })
        {
            var w = new Fighter(type);
            workers.All.Add(w);
            _battle.AddPlayerUnit(w);
        }
        if (!_battle.StartBattle()) throw new InvalidOperationException("the fight did not start");
        // past the first strikes, so every list and pool has grown
        for (int i = 0; i < 600; i++) Frame();
        // A fight that had ended during the warm-up would make both benchmarks time an idle battle
        // and hide the cost of the views, so Setup fails instead.
        if (_battle.CurrentState != BattleModel.State.Battle) throw new InvalidOperationException("the fight is not under way");
    }

    private UnitView MakeView(UnitTypes type, Transform? parent, string name)
    {
        UnitView view;
        // Builder returns a factory for the unit type, and the second pair of parentheses makes
        // the view; the figureless branch has to set Type itself.
        if (_real) view = UnitView.Builder(type)();
        else
        {
            view = new SceneObject(name).AddComponent<FakeView>();
            view.Type = type;
        }
        // A null parent leaves the view where it was made.
        if (parent != null) view.SceneObject.SetParent(parent.SceneObject, false);
        return view;
    }

    private void Frame()
    {
        // Clips and tweens move first, so the battle updates on this frame's poses. The flush
        // comes last, so objects destroyed during the frame do not pile up in the queue over
        // thousands of measured frames.
        EngineAnimation.Update(FRAME);
        TweenChannel.Manual.Update(FRAME, FRAME);
        _battle.Update(FRAME);
        DestroyQueue.Flush();
    }

    /// <summary>
    /// As the baseline it gives the ratio column its meaning: what the real views cost on top of
    /// the battle model.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void FigurelessViews() => Frame();

    [Benchmark]
    public void RealViews() => Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        ModelManager.Reset();
        BattleModel.ResetStatics();
        TweenChannel.ResetForTests();
        EngineAnimation.ResetForTests();
        Templates.Reset();
        GameBalanceContainer.Reset();
        Assets.Reset();
    }
}
