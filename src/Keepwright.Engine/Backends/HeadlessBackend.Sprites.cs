using System.Numerics;
using Keepwright.Engine.Rendering;

namespace Keepwright.Engine.Backends;

public partial class HeadlessBackend
{
    /// <summary>False by default: uploads are only measured. A test that reads pixels back turns it on.</summary>
    public bool KeepsPixels { get; init; }

    public void DrawSprite(Sprite sprite, Rect uv, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color tint) =>
        DrawList.Add(new DrawCommand(DrawKind.TexturedQuad, p0, p1, p2, p3, tint, CurrentClip)
        {
            Texture = sprite.Texture,
            Source = SpriteUv.ToTexture(sprite, uv),
            Sprite = sprite.Name,
        });
}
