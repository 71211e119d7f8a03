using Keepwright.Engine.Scene;

namespace Keepwright.Core;

/// <summary>
/// Base of every game component. The engine never calls <see cref="UpdateMe"/>: each owner calls
/// it on the components it owns, so the game updates as one tree.
/// </summary>
public abstract class BaseBehaviour : Component
{
    private Transform? _cachedTransform;
    private bool _transformIsCached;

#pragma warning disable IDE1006 // the game's components all read it under this name
    public Transform transform
#pragma warning restore IDE1006
    {
        get
        {
            if (!_transformIsCached)
            {
                _cachedTransform = SceneObject?.Transform;
                _transformIsCached = _cachedTransform != null;
            }
            return _cachedTransform!;
        }
    }

    /// <summary>The per-frame hook; deltaTime as the owner passes it.</summary>
    public virtual void UpdateMe(float deltaTime) { }
}
