using Keepwright.Core;
using Keepwright.Engine.Storage;

namespace Keepwright.Services;

/// <summary>Reports game events; the third listener of the event hub.</summary>
public class AnalyticsModel : BaseModel
{
    public const string FIRST_SESSION_KEY = "HAS_FIRST_SESSION";
    private bool _subscribed;

    /// <summary>True when this run is the first session.</summary>
    public bool IsFirstSession { get; private set; }

    /// <summary>Remembers whether this run is the first session (the marker is not there yet).</summary>
    public virtual void InitGameVersion() => IsFirstSession = !PreferenceStore.Current.HasKey(FIRST_SESSION_KEY);

    public override void Start()
    {
        if (!_subscribed)
        {
            AppEventsProvider.Action += OnAction;
            _subscribed = true;
        }
        base.Start();
    }

    /// <summary>The analytics name of an event is its member name.</summary>
    protected virtual void OnAction(Enum e, object[] args) { }
}
