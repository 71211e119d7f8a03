using Keepwright.Core;
using Keepwright.State.Balance;
using static Keepwright.Authoring.Validation.ValidationContext;

namespace Keepwright.Authoring.Validation;

/// <summary>The battle points and enemy locations: health and damage per enemy, skins and rewards.</summary>
internal static class BattleCheck
{
    public static void Run(ValidationContext ctx)
    {
        var battle = ctx.Parts.Battle;
        var sheet = Sheet(typeof(BattleBalance), nameof(battle.PVE));
        ctx.Duplicates(battle.PVE, p => p.Id, nameof(PVEValues.Id), sheet, "battle point");
        foreach (var p in battle.PVE)
        {
            if (p.UnitsHp.Count < p.UnitSkins.Count) ctx.Fail(p, nameof(p.UnitHpString), sheet, $"{p.UnitsHp.Count} health values for {p.UnitSkins.Count} enemies");
            if (p.UnitsDmg.Count < p.UnitSkins.Count) ctx.Fail(p, nameof(p.UnitDmgString), sheet, $"{p.UnitsDmg.Count} damage values for {p.UnitSkins.Count} enemies");
            Skins(ctx, p, nameof(p.UnitSkinsString), sheet, p.UnitSkinsString.Split(';', StringSplitOptions.RemoveEmptyEntries));
            if (!string.IsNullOrEmpty(p.CustomReward)) ctx.RewardList(p, nameof(p.CustomReward), sheet, p.CustomReward);
            ctx.TextKey(p, nameof(p.CustomName), p.CustomName);
        }
        var enemies = Sheet(typeof(BattleBalance), nameof(battle.EnemiesId));
        int? previous = null;
        foreach (var e in battle.EnemiesId)
        {
            if (previous is int last && e.LocationId <= last) ctx.Fail(e, nameof(e.LocationId), enemies, $"locations must ascend; {e.LocationId} follows {last}");
            previous = e.LocationId;
            Skins(ctx, e, nameof(e.UnitSkins), enemies, e.UnitSkins.Split(','));
        }
    }

    private static void Skins(ValidationContext ctx, object row, string field, string sheet, IEnumerable<string> names)
    {
        foreach (var name in names)
            if (EntityConverter.MemberByName(typeof(UnitSkin), name.Trim()) is not UnitSkin skin || skin == UnitSkin.none)
                ctx.Fail(row, field, sheet, $"\"{name}\" names no enemy skin");
    }
}
