using System.Globalization;
using Keepwright.Authoring.Validation;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Authoring;

/// <summary>The seven sub-balances of one import.</summary>
public sealed record BalanceParts(GlobalBalance Global, BuildingBalance Buildings, QuestBalance Quests, WorkerBalance Workers,
    TutorialBalance Tutorial, ItemBalance Items, BattleBalance Battle);

/// <summary>
/// Checks the imported design data: every range the game relies on and every cross-reference between
/// tables. Each fault is an error naming the workbook, sheet, row and column.
/// </summary>
public static class BalanceValidator
{
    public const string DATE_FORMAT = "MM/dd/yyyy HH:mm:ss";

    // in this order: the acts come first because later checks read them, the workers and the localization
    // last because they look up what the others collected; the order is also the order of the messages
    private static readonly Action<ValidationContext>[] Checks =
    [
        ConstantsCheck.Run, ActsCheck.Run, MapCheck.Run, BuildingsCheck.Run, EventsCheck.Run, ItemsCheck.Run, OffersCheck.Run,
        DailyRewardsCheck.Run, BoostsAndAdsCheck.Run, TalentsCheck.Run, ScoresCheck.Run, QuestsCheck.Run,
        TutorialCheck.Run, BattleCheck.Run, MailCheck.Run, AmountsCheck.Run, WorkersCheck.Run, LocalizationCheck.Run,
    ];

    public static void Validate(BalanceParts parts, LocalizationsContainer? texts, ImportReport report, int? maxActs, BattleSettings? battle = null)
    {
        var context = new ValidationContext(parts, texts, report, maxActs) { BattleSettings = battle };
        foreach (var check in Checks) check(context);
    }

    /// <summary>Why a reward text would not give a reward, or null when it does; the worker it names.</summary>
    public static string? RewardProblem(string text, out WorkerTypes? worker)
    {
        worker = null;
        var tokens = text.Split('_');
        const string underscore = "has too many parts: member names holding \"_\" cannot be written in a reward text; use an item group";
        if (tokens[0] is Reward.WORKER or Reward.BUILDING)
        {
            if (tokens.Length > 3) return underscore;
            if (tokens.Length < 3) return "needs a member and a card count";
            var kind = tokens[0] == Reward.WORKER ? typeof(WorkerTypes) : typeof(BuildingTypes);
            var member = EntityConverter.MemberByName(kind, tokens[1]);
            if (member == null || Convert.ToInt32(member) == 0) return $"names no member of {kind.Name}";
            if (!int.TryParse(tokens[2], NumberStyles.None, CultureInfo.InvariantCulture, out var cards) || cards <= 0)
                return "needs a whole card count above 0";
            if (member is WorkerTypes w) worker = w;
            return null;
        }
        if (EntityConverter.MemberByName(typeof(CurrencyTypes), tokens[0]) is CurrencyTypes currency)
        {
            if (currency == CurrencyTypes.None) return "names no currency";
            if (tokens.Length > 2) return underscore;
            if (tokens.Length < 2) return "needs an amount";
            if (!float.TryParse(tokens[1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var amount) || !(amount > 0))
                return "needs an amount above 0, with \".\" as the only decimal mark";
            return null;
        }
        return tokens.Length > 2 ? $"names no reward kind, or {underscore}" : "names no reward kind (a currency, \"worker\" or \"building\")";
    }
}
