using Keepwright.Engine.Storage;

namespace Keepwright.Core;

/// <summary>Marks an effect object of a view with its kind, so the view can start or stop the one it needs.</summary>
public sealed class GameVfx : BaseBehaviour
{
    [SerializeField] private VfxTypes _type;

    /// <summary>The kind; set by the view's builder.</summary>
    public VfxTypes Type
    {
        get => _type;
        set => _type = value;
    }
}
