namespace Keepwright.Services;

/// <summary>One analytics service as the analytics model sees it.</summary>
public abstract class AnalyticsWrapper
{
    public abstract void SendEvent(string eventType, (string, object)[] args);
    public abstract void Init();
    public virtual void ForceSend() { }
    public virtual void TutorialStart() { }
    public virtual void TutorialComplete() { }
    public virtual void TutorialStep(int step) { }
    public virtual void CustomEventProcess(Enum eventType, object[] parameters) { }

    /// <summary>The pairs by key, in their order; a repeated key keeps its last value.</summary>
    public Dictionary<string, object> ToDictionary((string, object)[] args)
    {
        var values = new Dictionary<string, object>(args.Length);
        foreach (var (key, value) in args) values[key] = value;
        return values;
    }
}

/// <summary>Reports every event to the first service and asks it to send at once.</summary>
public sealed class ReportingAnalyticsWrapper(Func<IAnalyticsReporter> reporter) : AnalyticsWrapper
{
    private IAnalyticsReporter? _reporter;

    public IAnalyticsReporter? Reporter => _reporter;

    public override void Init() => _reporter ??= reporter();

    public override void SendEvent(string eventType, (string, object)[] args)
    {
        if (_reporter == null) return;
        _reporter.ReportEvent(eventType, ToDictionary(args));
        _reporter.SendEventsBuffer();
    }

    public override void ForceSend() => _reporter?.SendEventsBuffer();

    /// <summary>Lets go of the service (its file is closed).</summary>
    public void Close()
    {
        (_reporter as IDisposable)?.Dispose();
        _reporter = null;
    }
}

/// <summary>The second service is only started; it receives nothing.</summary>
public sealed class SecondaryAnalyticsWrapper(Func<ISecondaryAnalytics> service) : AnalyticsWrapper
{
    public override void Init() => service().Initialize();
    public override void SendEvent(string eventType, (string, object)[] args) { }
    public override void CustomEventProcess(Enum eventType, object[] parameters) { }
}
