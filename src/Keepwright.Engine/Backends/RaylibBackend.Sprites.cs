/*
 * Draws a sprite by mapping its uv rectangle onto its texture and queueing a textured quad;
 * invalid textures draw nothing.
 */
using System.Numerics;
using Keepwright.Engine.Rendering;

namespace Keepwright.Engine.Backends;

public sealed partial class RaylibBackend
{
    public bool KeepsPixels => true;

    public void DrawSprite(Sprite sprite, Rect uv, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color tint)
    {
        if (!sprite.Texture.IsValid) return;
        DrawTexturedQuad(sprite.Texture, SpriteUv.ToTexture(sprite, uv), p0, p1, p2, p3, tint);
    }
}
