using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.State.Balance;

namespace Keepwright.Economy;

/// <summary>The economy's part of loading a save and of crediting the time away.</summary>
public static class EconomyStartup
{
    /// <summary>Less time away than this credits nothing.</summary>
    public const double MIN_OFFLINE_TIME = 3.0;

    /// <summary>
    /// Copies the saved parts (any may be absent) into the registered containers in this order, then every
    /// building recomputes its income and cycle with the restored boosts and talents. False when a part
    /// could not be copied: the document must not be saved over.
    /// </summary>
    public static bool Restore(BuildingContainer? buildings, WorkerContainer? workers, BoostContainer? boosts,
        OfferContainer? offers, TalentContainer? talents, Action<string>? repaired = null)
    {
        bool ok = true;
        ok &= Copy("buildings", buildings, ModelManager.Get<BuildingContainer>(), (m, s) => m.CopyFrom(s));
        ok &= Copy("workers", workers, ModelManager.Get<WorkerContainer>(), (m, s) => m.CopyFrom(s));
        ok &= Copy("boosts", boosts, ModelManager.Get<BoostContainer>(), (m, s) => m.CopyFrom(s));
        ok &= Copy("offers", offers, ModelManager.Get<OfferContainer>(), (m, s) => m.CopyFrom(s));
        ok &= Copy("talents", talents, ModelManager.Get<TalentContainer>(), (m, s) => m.CopyFrom(s));
        Repair(repaired ?? (_ => { }));

        if (ModelManager.Get<BuildingContainer>() is { } live)
        {
            foreach (var b in live.All)
            {
                b.SetIncomeValue();
                b.SetIncomeCD();
            }
        }
        return ok;
    }

    /// <summary>Brings restored values that no play can give to the nearest sound one, each reported by its field.</summary>
    internal static void Repair(Action<string> repaired)
    {
        var balance = GameBalance.Buildings;
        int maxLevel = balance?.BuildingLvlValues.Count > 0 ? balance.BuildingLvlValues.Max(r => r.Level) : int.MaxValue;
        foreach (var b in ModelManager.Get<BuildingContainer>()?.All ?? [])
        {
            string at = $"the building {b.Type}";
            // the act's dweller cap only ends the milestone rewards: buying goes on past it
            int dwellers = Math.Max(b.Dwellers, 0);
            if (dwellers != b.Dwellers) repaired($"{at}: Dwellers = {b.Dwellers}, now {dwellers}");
            b.Dwellers = dwellers;
            int level = Math.Clamp(b.Level, BuildingBalance.MIN_BUILDING_LEVEL, Math.Max(BuildingBalance.MIN_BUILDING_LEVEL, maxLevel));
            if (level != b.Level) repaired($"{at}: Level = {b.Level}, now {level}");
            b.Level = level;
            if (b._dwellersProgress < 0) { repaired($"{at}: _dwellersProgress = {b._dwellersProgress}, now 0"); b._dwellersProgress = 0; }
            if (!(b._productionTimer >= 0) || float.IsInfinity(b._productionTimer)) { repaired($"{at}: _productionTimer = {b._productionTimer}, now 0"); b._productionTimer = 0; }
            if (!(b._currentFloatPrice >= 0) || float.IsInfinity(b._currentFloatPrice)) { repaired($"{at}: _currentFloatPrice = {b._currentFloatPrice}, now 0"); b._currentFloatPrice = 0; }
            if (!(b.IncomeTotalValue >= 0) || double.IsInfinity(b.IncomeTotalValue)) { repaired($"{at}: IncomeTotalValue = {b.IncomeTotalValue}, now 0"); b.IncomeTotalValue = 0; }
        }
        foreach (var o in ModelManager.Get<OfferContainer>()?.All ?? [])
        {
            if (!float.IsFinite(o.Time)) { repaired($"the offer {o.Type}: Time = {o.Time}, now 0"); o.Time = 0; }
            if (!float.IsFinite(o.Duration)) { repaired($"the offer {o.Type}: Duration = {o.Duration}, now 0"); o.Duration = 0; }
        }
    }

    /// <summary>
    /// Credits the time away (seconds, measured in UTC): every building in closed form, piece by piece
    /// between the ends of the temporary boosts (each piece with the boosts that still ran), then every
    /// boost's and every offer's countdown. Nothing below 3 s or for a time that is not a number; false then.
    /// </summary>
    public static bool CreditOffline(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < MIN_OFFLINE_TIME) return false;
        float t = (float)seconds;
        var buildings = ModelManager.Get<BuildingContainer>();
        var boosts = ModelManager.Get<BoostContainer>();
        // a boost must not pay for time after it ended: each end inside the span starts a new piece
        var running = new List<(BoostModel Boost, float Time)>();
        if (boosts != null)
            foreach (var b in boosts.All)
                if (b.IsTemporal && b.Time > 0) running.Add((b, b.Time));
        var ends = running.Select(r => r.Time).Where(e => e < t).Distinct().Order().ToList();
        float done = 0;
        foreach (var end in ends)
        {
            CreditBuildings(buildings, end - done);
            done = end;
            foreach (var (b, time) in running) b.Time = time - done;
            if (buildings != null)
                foreach (var b in buildings.All)
                {
                    b.SetIncomeValue();
                    b.SetIncomeCD();
                }
        }
        CreditBuildings(buildings, t - done);
        // the countdown over the whole span; a boost that runs out is only queued here, so the list
        // stays as it is while it is walked
        foreach (var (b, time) in running) b.Time = time;
        if (boosts != null)
        {
            var all = boosts.All;
            for (int i = 0; i < all.Count; i++)
                ErrorGuard.Run("BoostModel.Update", (all[i], t), static s => s.Item1.Update(s.t));
        }
        if (ModelManager.Get<OfferContainer>() is { } offers)
        {
            var all = offers.All;
            for (int i = 0; i < all.Count; i++)
                ErrorGuard.Run("OfferModel.Update", (all[i], t), static s => s.Item1.Update(s.t));
        }
        return true;
    }

    private static void CreditBuildings(BuildingContainer? buildings, float seconds)
    {
        if (buildings == null) return;
        var all = buildings.All;
        for (int i = 0; i < all.Count; i++)
            ErrorGuard.Run("BuildingModel.CalculateOffline", (all[i], seconds), static s => s.Item1.CalculateOffline(s.seconds));
    }

    private static bool Copy<T>(string part, T? saved, T? model, Action<T, T> copy) where T : class
    {
        if (saved == null || model == null) return true;
        try
        {
            copy(model, saved);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"The saved {part} could not be restored ({e.GetType().Name}: {e.Message})");
            return false;
        }
    }
}
