using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.State.Balance;

namespace Keepwright.State;

/// <summary>
/// The mail box: one entry per message the design data ever offered, in the order they were added.
/// Entries are never removed or refreshed from the design data; only their marks change.
/// </summary>
[Serializable]
public class MailboxContainer : BaseModel
{
    public List<MailBoxModel> All = new();

    public override void Start()
    {
        AddNewMessages();
        base.Start();
    }

    /// <summary>Empties the mail box for a new game; the next start adds every message again.</summary>
    public void Clear() => All.Clear();

    /// <summary>Appends a fresh entry for every saved one, in order.</summary>
    public void CopyFrom(MailboxContainer source)
    {
        foreach (var saved in source.All)
        {
            if (saved == null) continue;
            // a lost row keeps its id and marks, so its rewards cannot be taken a second time
            var message = saved.MailMessage ?? new MailBoxMessage(id: saved.Id);
            var entry = new MailBoxModel(message);
            entry.CopyFrom(saved);
            entry.MailMessage = message;
            All.Add(entry);
        }
    }

    private void AddNewMessages()
    {
        var rows = GameBalance.Global?.MailBoxMessages;
        if (rows == null)
        {
            Log.Warning("MailboxContainer: no design data, no new mail");
            return;
        }
        var held = new HashSet<int>();
        foreach (var e in All) held.Add(e.Id);
        foreach (var row in rows)
        {
            if (row == null || !held.Add(row.Id)) continue;
            All.Add(new MailBoxModel(row));
        }
    }
}
