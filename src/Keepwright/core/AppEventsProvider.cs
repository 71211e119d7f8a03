using EventListener = System.Action<System.Enum, object[]>;

namespace Keepwright.Core;

/// <summary>
/// The game-wide event hub. Delivery is synchronous, in subscription order; a listener that
/// throws is logged and the others still hear the event.
/// </summary>
public static class AppEventsProvider
{
    private const string SITE = "AppEventsProvider.TriggerEvent";

    /// <summary>Listeners take (event, arguments); the arguments are never null.</summary>
    public static event EventListener? Action;

    /// <summary>The event and arguments of the latest raise.</summary>
    public static (Enum? Event, object[]? List) LastEvent { get; private set; }

    public static void TriggerEvent(Enum action, params object[]? list)
    {
        list ??= Array.Empty<object>();
        LastEvent = (action, list);
        // the delegate is immutable: listeners added during this raise hear only the next one
        var listeners = Action;
        if (listeners == null) return;
        foreach (var listener in Delegate.EnumerateInvocationList(listeners))
        {
            try { listener(action, list); }
            catch (Exception e) { ErrorGuard.Report(SITE, e); }
        }
    }

    /// <summary>A listener that does nothing.</summary>
    public static void OnAction(Enum action, object[] list) { }

    public static void Reset()
    {
        Action = null;
        LastEvent = default;
    }
}
