/*
 * Checks the fight data from both sides, so that battles can be set up and come to an end. Run
 * goes through the battle points and enemy locations itself, then calls Workers, SlotsAndPrice and
 * Looks for the player's team, the entry price and the unit records. The helpers keep no state
 * between them and report into the shared context, so one fault doesn't hide the next. Checks that
 * need the battle settings are skipped when these are not loaded.
 */
using Keepwright.Core;
using Keepwright.State;
using Keepwright.State.Balance;
using static Keepwright.Authoring.Validation.ValidationContext;

namespace Keepwright.Authoring.Validation;

/// <summary>
/// The battle points and enemy locations: health and damage per enemy, skins and rewards; the battle workers'
/// strength, the team slots, the fight's price, and the units' look records in the battle settings.
/// </summary>
internal static class BattleCheck
{
    public static void Run(ValidationContext ctx)
    {
        var battle = ctx.Parts.Battle;
        var sheet = Sheet(typeof(BattleBalance), nameof(battle.PVE));
        ctx.Duplicates(battle.PVE, p => p.Id, nameof(PVEValues.Id), sheet, "battle point");
        foreach (var p in battle.PVE)
        {
            // Skins, health and damage are separate lists describing the same enemies, so their
            // lengths must agree: three skins with two health values fail. The error is placed on
            // the text column.
            if (p.UnitsHp.Count != p.UnitSkins.Count) ctx.Fail(p, nameof(p.UnitHpString), sheet, $"{p.UnitsHp.Count} health values for {p.UnitSkins.Count} enemies");
            if (p.UnitsDmg.Count != p.UnitSkins.Count) ctx.Fail(p, nameof(p.UnitDmgString), sheet, $"{p.UnitsDmg.Count} damage values for {p.UnitSkins.Count} enemies");
            if (p.UnitSkins.Count is < 1 or > BattleModelSlots)
                ctx.Fail(p, nameof(p.UnitSkinsString), sheet, $"{p.UnitSkins.Count} enemies; a point has 1 to {BattleModelSlots}");
            // a fight in which nobody can hurt anybody never ends
            if (p.UnitsHp.Any(v => v <= 0)) ctx.Fail(p, nameof(p.UnitHpString), sheet, "every enemy needs hit points above 0");
            if (p.UnitsDmg.Any(v => v <= 0)) ctx.Fail(p, nameof(p.UnitDmgString), sheet, "every enemy needs damage above 0");
            // Empty parts are dropped here, so a trailing semicolon is harmless; the enemy
            // locations below split at commas and keep empty parts.
            Skins(ctx, p, nameof(p.UnitSkinsString), sheet, p.UnitSkinsString.Split(';', StringSplitOptions.RemoveEmptyEntries));
            if (!string.IsNullOrEmpty(p.CustomReward)) ctx.RewardList(p, nameof(p.CustomReward), sheet, p.CustomReward);
            // the point's name is its number as shown on the map, not a text key
            if (string.IsNullOrWhiteSpace(p.CustomName)) ctx.Fail(p, nameof(p.CustomName), sheet, "the point needs a name");
        }
        // Repeated ids were reported above, so they are removed before looking for gaps. Sorting
        // makes the order of the rows irrelevant.
        var ids = battle.PVE.Select(p => p.Id).Distinct().OrderBy(i => i).ToList();
        for (int i = 0; i < ids.Count; i++)
            if (ids[i] != i + 1)
            {
                // Only the first gap is reported, because each later id would be off as well: for
                // 1, 2, 4, 5 the third id is 4 instead of 3, and 3 is named as missing.
                ctx.FailSheet(sheet, $"battle point ids run from 1 without gaps; {i + 1} is missing");
                break;
            }

        var enemies = Sheet(typeof(BattleBalance), nameof(battle.EnemiesId));
        int? previous = null;
        foreach (var e in battle.EnemiesId)
        {
            // Each row is compared with the one directly before it, and an equal id fails too. For
            // 5, 3, 4 only the 3 is reported, since 4 is then measured against 3.
            if (previous is int last && e.LocationId <= last) ctx.Fail(e, nameof(e.LocationId), enemies, $"locations must ascend; {e.LocationId} follows {last}");
            previous = e.LocationId;
            Skins(ctx, e, nameof(e.UnitSkins), enemies, e.UnitSkins.Split(','));
        }

        Workers(ctx);
        SlotsAndPrice(ctx);
        Looks(ctx);
    }

    /// <summary>
    /// Taken from the battle model itself, so the limits here follow when the number of slots
    /// changes.
    /// </summary>
    private const int BattleModelSlots = Keepwright.Battle.BattleModel.MAX_SLOTS;

    // a unit at any level hits and can be hit
    private static void Workers(ValidationContext ctx)
    {
        var w = ctx.Parts.Workers;
        var sheet = Sheet(typeof(WorkerBalance), nameof(w.AllWorkers));
        // The levels are tried up to one level step beyond the highest milestone; without
        // milestones, just the first step is covered.
        int top = (w.WorkersMilestonesValues.Count == 0 ? 0 : w.WorkersMilestonesValues.Max(m => m.Milestone)) + WorkerBalance.WORKER_LEVEL_STEP;
        foreach (var row in w.AllWorkers.Where(r => r.IsBattle))
            for (int level = 1; level <= top; level++)
            {
                // Attack and health come from the balance's own formulas at each level, so a curve
                // that drops to 0 at a higher level is caught as well as a bad starting value.
                if (w.GetAttack(row.Type, level) > 0 && w.GetHealth(row.Type, level) > 0) continue;
                ctx.Fail(row, nameof(row.Attack), sheet, $"the battle worker {row.Type} has attack {w.GetAttack(row.Type, level)} and health {w.GetHealth(row.Type, level)} at level {level}; both must be above 0");
                // One report per worker is enough; the levels after the first bad one are not
                // tried.
                break;
            }
    }

    /// <summary>
    /// Compares the largest possible team with the battle's slots, and the price of a fight with
    /// the energy a new player has.
    /// </summary>
    private static void SlotsAndPrice(ValidationContext ctx)
    {
        var g = ctx.Parts.Global;
        var talents = Sheet(typeof(GlobalBalance), nameof(g.Talents));
        var slot = g.Talents.FirstOrDefault(t => t.Type == TalentType.BattleSlot);
        if (slot != null && ctx.BattleSettings != null)
        {
            // The base team plus the talent's value for each of its levels: 3 units, 2 levels and
            // a value of 1 make 5. A team that exactly fills the slots passes.
            int most = ctx.BattleSettings.MaxPlayerUnits + slot.MaxLevel * slot.Value;
            if (most > BattleModelSlots)
                ctx.Fail(slot, nameof(slot.Value), talents, $"the team grows to {most} units at the talent's last level; the battle has {BattleModelSlots} slots");
        }
        // Equal values pass, as the starting energy then pays for exactly one fight.
        if (g.EnergyPrice > g.EnergyStartValue)
            ctx.FailSheet(Sheet(typeof(GlobalBalance), "Constants"), $"a fight costs {g.EnergyPrice} energy but the player starts with {g.EnergyStartValue}");
    }

    // every fighter has a look record; the dash steps toward the enemies' side, so only the team dashes
    private static void Looks(ValidationContext ctx)
    {
        var settings = ctx.BattleSettings;
        if (settings == null) return;
        const string asset = BalanceImport.BATTLE_SETTINGS;
        foreach (UnitSkin skin in Enum.GetValues<UnitSkin>())
        {
            // The value none stands for no skin, so it needs no record.
            if (skin == UnitSkin.none) continue;
            var config = settings.GetEnemyUnitConfig(skin);
            if (config == null) ctx.FailSheet(asset, $"the enemy skin {skin} has no unit record");
            else if (config.Dash) ctx.FailSheet(asset, $"the enemy skin {skin} dashes; only team units may");
        }
        var w = ctx.Parts.Workers;
        // Workers that don't fight need no record. The error goes to the worker's row, while a
        // missing enemy record is reported against the settings asset, because a skin has no row
        // of its own.
        foreach (var row in w.AllWorkers.Where(r => r.IsBattle))
            if (settings.GetPlayerUnitConfig(row.Type) == null)
                ctx.Fail(row, nameof(row.IsBattle), Sheet(typeof(WorkerBalance), nameof(w.AllWorkers)), $"the battle worker {row.Type} has no unit record in {asset}");
    }

    /// <summary>
    /// Resolves each name to an enum member after trimming spaces. A name that resolves to none
    /// fails like an unknown one, and each bad name gets its own error.
    /// </summary>
    private static void Skins(ValidationContext ctx, object row, string field, string sheet, IEnumerable<string> names)
    {
        foreach (var name in names)
            if (EntityConverter.MemberByName(typeof(UnitSkin), name.Trim()) is not UnitSkin skin || skin == UnitSkin.none)
                ctx.Fail(row, field, sheet, $"\"{name}\" names no enemy skin");
    }
}
