using Keepwright.Core;

namespace Keepwright.Services;

/// <summary>The flying crown of the town; the crown model shows it and reads its taps.</summary>
public class Crown : BaseBehaviour { }

/// <summary>The flying crown of a timed event.</summary>
public class EventCrown : BaseBehaviour { }
