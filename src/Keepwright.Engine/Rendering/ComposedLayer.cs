using System.Numerics;
using Keepwright.Engine.Backends;

namespace Keepwright.Engine.Rendering;

/// <summary>One sprite of a <see cref="ComposedLayer"/>: its world position, its scale and whether it is mirrored.</summary>
public readonly record struct LayerPiece(Sprite Sprite, Vector2 Position, Vector2 Scale, bool Mirror);

/// <summary>
/// Sprites that never move, drawn once into one texture over <see cref="Area"/> (in world units, placed at the
/// object) and drawn from then on as that one quad: many overlapping pieces cost the frame one fill. It is
/// composed again when the camera's pixels per unit change, so it is drawn at 1:1.
/// </summary>
public sealed class ComposedLayer : Drawable
{
    private readonly List<LayerPiece> _pieces = new();
    private IBackend? _owner;
    private float _composedAt;
    private Sprite? _sprite;

    public Rect Area { get; set; }

    /// <summary>The pieces in drawing order, first at the bottom.</summary>
    public IReadOnlyList<LayerPiece> Pieces => _pieces;

    public void Add(LayerPiece piece)
    {
        _pieces.Add(piece);
        Release();
    }

    protected internal override void Draw(WorldView view)
    {
        float k = view.Camera.PixelsPerUnit;
        if (k <= 0f || _pieces.Count == 0) return;
        if (_sprite == null || _composedAt != k || _owner != view.Backend) Compose(view.Backend, k);
        if (_sprite != null) SpriteRenderer.DrawQuad(view, _sprite, Transform.WorldMatrix, Area, Color.White);
    }

    private void Compose(IBackend backend, float k)
    {
        Release();
        int w = Math.Max(1, (int)MathF.Ceiling(Area.Width * k)), h = Math.Max(1, (int)MathF.Ceiling(Area.Height * k));
        // the texture's own pixels per unit, so its whole width and height cover the area exactly
        float kx = w / Area.Width, ky = h / Area.Height;
        foreach (var piece in _pieces)
            if (!piece.Sprite.Texture.IsValid) piece.Sprite.Atlas?.Upload(backend);
        var texture = backend.ComposeTexture(w, h, () =>
        {
            foreach (var piece in _pieces)
            {
                var s = piece.Sprite;
                if (!s.Texture.IsValid) continue;
                var local = s.LocalBounds;
                Vector2 At(float x, float y)
                {
                    // a mirror is a turn about y: x runs the other way around the piece's position
                    var p = new Vector2(piece.Mirror ? -x : x, y) * piece.Scale + piece.Position;
                    return new Vector2((p.X - Area.X) * kx, (p.Y - Area.Y) * ky);
                }
                backend.DrawSprite(s, SpriteUv.Full, At(local.X, local.Y), At(local.XMax, local.Y), At(local.XMax, local.YMax), At(local.X, local.YMax), Color.White);
            }
        });
        if (!texture.IsValid) return;
        _owner = backend;
        _composedAt = k;
        _sprite = new Sprite(SceneObject.Name, texture, new Rect(0, 0, w, h), new Vector2(0f, 0f), kx);
    }

    private void Release()
    {
        if (_sprite != null) _owner?.DestroyTexture(_sprite.Texture);
        _sprite = null;
        _owner = null;
    }

    protected internal override void OnDestroyed() => Release();
}
