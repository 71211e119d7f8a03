using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.State.Balance;

namespace Keepwright.State;

/// <summary>
/// The mail box: one entry per message the design data ever offered, in the order they were added.
/// Entries are never removed or refreshed from the design data; only their marks change.
/// </summary>
[Serializable]
public class MailboxContainer : BaseModel, IKeepsSaveText
{
    public List<MailBoxModel> All = new();

    // what the kept text was written of: a box nobody reads grows long, and is written again only once it changes
    [NonSerialized] private SaveText? _keptText;
    [NonSerialized] private readonly List<(MailBoxModel Entry, MailBoxMessage Message, int Id, byte Read, byte Received)> _keptOf = new();

    public SaveText? KeptText
    {
        get
        {
            if (_keptText == null || _keptOf.Count != All.Count) return null;
            for (int i = 0; i < All.Count; i++)
            {
                var e = All[i];
                // the message rows are immutable, so the same row writes the same text
                if (e == null || _keptOf[i] != (e, e.MailMessage, e.Id, e.Read, e.Received)) return null;
            }
            return _keptText;
        }
    }

    public void Keep(SaveText text)
    {
        _keptOf.Clear();
        foreach (var e in All)
        {
            if (e == null)
            {
                _keptText = null;
                return;
            }
            _keptOf.Add((e, e.MailMessage, e.Id, e.Read, e.Received));
        }
        _keptText = text;
    }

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
