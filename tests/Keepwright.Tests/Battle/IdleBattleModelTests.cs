/*
 * Checks the energy of the idle battle: a timer that ticks online and offline, a pool that Collect
 * moves to the wallet up to a cap, the unlock, and the saved fields. The constructor registers the
 * model on a test balance with one recorder for toasts and bubbles. The table test writes cap and
 * period into that balance, loads the starting state by CopyFrom, performs one act and then
 * compares wallet, pool, timer, messages and logged errors.
 */
using System.Numerics;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.State;

namespace Keepwright.Tests.Battle;

/// <summary>
/// One object serves as both toast layer and bubble container. The three bubble overloads record
/// the same pair and drop the position and the worker or building type, so tests cannot tell which
/// was called.
/// </summary>
public sealed class RecordingSinks : IToastLayer, IResourceBubblesContainer
{
    public readonly List<string> Toasts = new();
    public readonly List<(BubbleTypes Type, float Count)> Bubbles = new();
    public void Show(string text) => Toasts.Add(text);
    public void Show(BubbleTypes type, float count, Vector2 pos) => Bubbles.Add((type, count));
    public void Show(BubbleTypes type, float count, Vector2 pos, WorkerTypes workerType) => Bubbles.Add((type, count));
    public void Show(BubbleTypes type, float count, Vector2 pos, BuildingTypes buildingType) => Bubbles.Add((type, count));
}

/// <summary>The adventure's energy: ticks online and offline, Collect, the unlock and the saved part.</summary>
[Collection(EngineStatics.NAME)]
public sealed class IdleBattleModelTests : StateFixture
{
    private readonly IdleBattleModel _idle;
    private readonly RecordingSinks _sinks = new();

    public IdleBattleModelTests()
    {
        BalanceFixture.MakeCurrent();
        // The rows with period 0 expect exactly one error; a mark left by an earlier test could
        // keep it from being logged.
        LogOnce.Reset();
        _idle = ModelManager.Add(new IdleBattleModel { Toasts = _sinks, Bubbles = _sinks }, false)!;
        _idle.Start();
    }

    public override void Dispose()
    {
        BalanceFixture.Reset();
        base.Dispose();
    }

    public enum Act { Frame, Offline, Collect }

    /// <summary>One case: the state before (wallet, pool, timer, unlocked, cap, period), the act and what follows.</summary>
    public sealed record Case(string Name, double Wallet, double Pool, float Timer, bool Unlocked, Act Act, float Seconds,
        double WalletAfter, double PoolAfter, float TimerAfter, string? Toast = null, float? Bubble = null, int Cap = 30, int Period = 60)
    {
        /// <summary>
        /// Gives each row its sentence as the name shown in the test results, in place of the
        /// record's full list of values.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Online, a tick adds 1 to both wallet and pool and drops the surplus: 58 + 2.5 = 60.5 gives
    /// timer 0. Offline fills the pool alone and keeps the remainder: 150 s are two ticks and 30 s.
    /// If no period is completed offline, the timer stays as it was, so 10 + 40 still reads 10. The
    /// cap limits offline growth, 28 + 10 becoming 30, but does not cut a pool already at 40.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new Case("locked: no tick online", 0, 0, 59f, false, Act.Frame, 5f, 0, 0, 59f),
        new Case("locked: nothing offline", 0, 0, 0f, false, Act.Offline, 600f, 0, 0, 0f),
        new Case("at the cap the timer stays 0", 30, 0, 20f, true, Act.Frame, 1f, 30, 0, 0f),
        new Case("above the cap too", 45, 2, 20f, true, Act.Frame, 1f, 45, 2, 0f),
        new Case("a frame short of the period only runs the timer", 3, 0, 50f, true, Act.Frame, 5f, 3, 0, 55f),
        new Case("one tick credits wallet and pool and resets to exactly 0", 3, 1, 58f, true, Act.Frame, 2.5f, 4, 2, 0f),
        new Case("offline 2.5 periods: two ticks to the pool, half a period left", 3, 0, 0f, true, Act.Offline, 150f, 3, 2, 30f),
        new Case("offline counts the running timer", 3, 0, 50f, true, Act.Offline, 10f, 3, 1, 0f),
        new Case("offline shorter than the timer needs: unchanged", 3, 4, 10f, true, Act.Offline, 40f, 3, 4, 10f),
        new Case("offline caps the pool", 0, 28, 0f, true, Act.Offline, 600f, 0, 30, 0f),
        new Case("offline keeps a pool that grew above the cap online", 30, 40, 0f, true, Act.Offline, 600f, 30, 40, 0f),
        new Case("collect 8 + 5 with cap 10 credits 2 and keeps 3", 8, 5, 0f, true, Act.Collect, 0f, 10, 3, 0f, Bubble: 2f, Cap: 10),
        new Case("collect 3 + 5 with cap 10 credits 5", 3, 5, 0f, true, Act.Collect, 0f, 8, 0, 0f, Bubble: 5f, Cap: 10),
        new Case("collect an empty pool with a full wallet", 30, 0, 0f, true, Act.Collect, 0f, 30, 0, 0f, Toast: "not_energy"),
        new Case("collect at the cap", 30, 4, 0f, true, Act.Collect, 0f, 30, 4, 0f, Toast: "energy_is_filled"),
        new Case("period 0: no tick online", 3, 0, 0f, true, Act.Frame, 100f, 3, 0, 0f, Period: 0),
        new Case("period 0: nothing offline", 3, 0, 0f, true, Act.Offline, 1000f, 3, 0, 0f, Period: 0),
    };

    [Theory, MemberData(nameof(Cases))]
    public void Energy(Case c)
    {
        var global = GameBalance.Global!;
        // Cap and period are read from the shared balance, so the values of a row last until
        // Dispose resets it.
        global.EnergyCap = c.Cap;
        global.EnergyTimer = c.Period;
        if (c.Wallet != 0) Game.AddCurrency(CurrencyTypes.Energy, c.Wallet);
        // The state is loaded the way a save is, which lets a row set the unlock flag without the
        // start energy that Unlock grants.
        _idle.CopyFrom(new IdleBattleModel { CurrentId = 1, CurrentValue = c.Pool, EnergyTimer = c.Timer, _isUnlock = c.Unlocked });

        switch (c.Act)
        {
            case Act.Frame: _idle.Update(c.Seconds); break;
            case Act.Offline: _idle.CalculateOffline(c.Seconds); break;
            // Collect moves the smaller of the free room and the pool: 10 - 8 = 2 of 5 leaves 3,
            // while 10 - 3 = 7 takes all 5. The bubble shows the amount moved.
            case Act.Collect: _idle.CollectValue(); break;
        }

        Assert.Equal((c.WalletAfter, c.PoolAfter), (Game.GetCurrency(CurrencyTypes.Energy), _idle.CurrentValue));
        Assert.Equal(c.TimerAfter, _idle.EnergyTimer, 4);
        // the key's text as the language loaded by an earlier test gives it, else the key
        Assert.Equal(c.Toast == null ? Array.Empty<string>() : new[] { Localization.Localized(c.Toast) }, _sinks.Toasts);
        // A row without a bubble expects an empty list, so a bubble shown on a refused collect
        // fails the test.
        Assert.Equal(c.Bubble is float b ? new[] { (BubbleTypes.Energy, b) } : Array.Empty<(BubbleTypes, float)>(), _sinks.Bubbles);
        // A period of 0 gives no tick and is logged as one error; the other rows must log none.
        Assert.Equal(c.Period <= 0 ? 1 : 0, Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// A battle needs 5 energy: 4.99 is too little, and exactly 5 is enough even while the
    /// adventure is locked.
    /// </summary>
    [Theory]
    [InlineData(false, 4.0, false)]
    [InlineData(false, 5.0, true)]
    [InlineData(true, 4.99, false)]
    [InlineData(true, 12.0, true)]
    public void CanStartBattleAnswersFromTheWalletLockedOrNot(bool unlocked, double wallet, bool can)
    {
        _idle.CopyFrom(new IdleBattleModel { _isUnlock = unlocked });
        Game.AddCurrency(CurrencyTypes.Energy, wallet);
        Assert.Equal(can, _idle.CanStartBattle());
    }

    [Fact]
    public void UnlockStartsAtTheFirstLocationWithTheStartEnergyAndCountsOnPastTheLastRow()
    {
        _idle.Unlock();
        Assert.True(_idle.IsUnlock);
        Assert.Equal((1, 10.0), (_idle.GetId(), Game.GetCurrency(CurrencyTypes.Energy)));
        // From id 1, forty steps give 41: the id is not held at the last row of the balance and
        // does not wrap.
        for (int i = 0; i < 40; i++) _idle.IncreaseId();
        Assert.Equal(41, _idle.GetId());
    }

    [Fact]
    public void TheSavedPartIsTheFourKeysInOrderAndReadsBackUnlocked()
    {
        const string golden = "{\"CurrentId\":3,\"CurrentValue\":2.5,\"EnergyTimer\":12.25,\"_isUnlock\":true}";
        var model = new IdleBattleModel { CurrentId = 3, CurrentValue = 2.5, EnergyTimer = 12.25f };
        model.Unlock();
        // Unlock puts the id back to the first location, so 3 has to be set again before the text
        // is compared.
        model.CurrentId = 3;
        Assert.Equal(golden, FieldJson.ToJson(model));

        var read = FieldJson.FromJson<IdleBattleModel>(golden)!;
        var loaded = new IdleBattleModel();
        loaded.CopyFrom(read);
        // The flag arrives through CopyFrom alone, without a call to Unlock on the loaded model.
        Assert.True(loaded.IsUnlock);
        Assert.Equal((3, 2.5, 12.25f), (loaded.CurrentId, loaded.CurrentValue, loaded.EnergyTimer));
        // Writing the loaded model again must give the same text, so a key lost or reordered on
        // the way would show.
        Assert.Equal(golden, FieldJson.ToJson(loaded));
    }
}
