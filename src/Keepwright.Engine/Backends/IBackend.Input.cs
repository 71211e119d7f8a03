using Keepwright.Engine.Platform;

namespace Keepwright.Engine.Backends;

public partial interface IBackend
{
    /// <summary>Pointer, wheel and keys as read by the last <see cref="PollEvents"/>.</summary>
    InputFrame Input { get; }
}
