/*
 * Gives UI tests a running engine on a headless backend, plus helpers to place nodes, define
 * sprites and read draw commands. Static state is cleared before the engine starts and again on
 * disposal, so a test neither inherits state nor leaves it behind. Nothing advances by itself: a
 * test builds its nodes, queues input on Backend if it needs any, and calls Frame.
 */
using Keepwright.App;
using System.Numerics;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;

namespace Keepwright.Tests.Ui;

/// <summary>A headless host with the UI installed; every static the UI touches is reset around each test.</summary>
public abstract class UiFixture : IDisposable
{
    protected readonly HeadlessBackend Backend;
    protected readonly EngineHost Host;

    protected UiFixture(int width = 540, int height = 1170)
    {
        ResetStatics();
        Backend = new HeadlessBackend(width, height);
        Backend.OpenWindow(width, height, "test");
        Host = GameBoot.StartEngine(Backend);
    }

    public void Dispose() => ResetStatics();

    private static void ResetStatics()
    {
        UiSystem.ResetAll();
        Screen.Reset();
        Time.Reset();
        Input.Reset();
        SpriteAtlas.ResetShared();
        SceneRegistry.Reset();
        DestroyQueue.Reset();
        EngineHost.ResetForTests();
    }

    protected void Frame(int count = 1)
    {
        // The fixed step of a sixtieth of a second keeps results independent of real time.
        for (int i = 0; i < count; i++) Host.RunFrame(1f / 60f);
    }

    /// <summary>A node placed by its lower-left corner in canvas units.</summary>
    protected static UiNode Box(UiNode parent, string name, float x, float y, float w, float h) =>
        parent.AddChild(name).Anchor(0, 0).Pivot(0, 0).Position(x, y).Size(w, h);

    /// <summary>
    /// In window pixels, the unit that the pointer calls and the raycaster take, unlike the canvas
    /// units of Box.
    /// </summary>
    protected static Vector2 Center(UiNode node) => node.Rect.WorldRect.Center;

    /// <summary>
    /// The colour is painted into the sprite's pixels, so a draw command still reports only the
    /// tint.
    /// </summary>
    protected static Sprite DefineSprite(string name, Color color, int w = 20, int h = 20) =>
        SpriteAtlas.Shared.Define(name, w, h, img => img.FillRect(new Rect(0, 0, w, h), color));

    protected List<DrawCommand> Draws(DrawKind kind) => Backend.DrawList.Where(d => d.Kind == kind).ToList();

    /// <summary>
    /// A quad is split along the diagonal from P0 to P2, which needs its corners in order around
    /// the edge. The absolute value makes the winding irrelevant.
    /// </summary>
    protected static float Area(DrawCommand d)
    {
        static float Tri(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        return d.Kind == DrawKind.Triangles ? Tri(d.P0, d.P1, d.P2) : Tri(d.P0, d.P1, d.P2) + Tri(d.P0, d.P2, d.P3);
    }
}
