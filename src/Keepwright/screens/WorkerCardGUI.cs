using Keepwright.Core;

namespace Keepwright.Screens;

/// <summary>A worker's card in the worker list or the store.</summary>
public class WorkerCardGUI : BaseBehaviour { }
