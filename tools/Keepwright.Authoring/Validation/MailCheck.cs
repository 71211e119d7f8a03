using Keepwright.State.Balance;
using static Keepwright.Authoring.Validation.ValidationContext;

namespace Keepwright.Authoring.Validation;

/// <summary>The mailbox messages: unique ids, rewards and texts.</summary>
internal static class MailCheck
{
    public static void Run(ValidationContext ctx)
    {
        var g = ctx.Parts.Global;
        var sheet = Sheet(typeof(GlobalBalance), nameof(g.MailBoxMessages));
        // the import step makes new message records: check the authored ones, which keep their rows
        var authored = ctx.Report.Sheet(sheet).Select(s => s.Record).OfType<MailBoxMessage>().ToList();
        var messages = authored.Count == g.MailBoxMessages.Count ? authored : g.MailBoxMessages;
        ctx.Duplicates(messages, m => m.Id, nameof(MailBoxMessage.Id), sheet, "message");
        foreach (var m in messages)
        {
            if (!string.IsNullOrEmpty(m.CustomReward)) ctx.RewardList(m, nameof(m.CustomReward), sheet, m.CustomReward);
            ctx.TextKey(m, nameof(m.Label), m.Label);
            ctx.TextKey(m, nameof(m.Description), m.Description);
            ctx.TextKey(m, nameof(m.ShortDescription), m.ShortDescription);
        }
    }
}
