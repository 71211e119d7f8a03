/*
 * Draws the loading text in Russian and English, each behind an inline icon tag, and a row of
 * icons in a window opened inside the test process. It then counts pixels in the saved screenshot
 * to see that something was drawn and that no magenta shows. The engine's registries and caches
 * are static, so they are reset before the window opens and again in the finally block, which also
 * runs when an assertion throws.
 */
using System.Numerics;
using Keepwright.App;
using Keepwright.Core;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Storage;
using Keepwright.Engine.Ui;
using EngineColor = Keepwright.Engine.Color;

namespace Keepwright.WindowTests;

/// <summary>The shipped table's loading text in both languages and the catalogue's inline icons, in a real window.</summary>
[Collection(WindowCollection.NAME)]
public class LocalizedTextWindowTests
{
    private const int W = 414, H = 896;

    [Fact]
    public void LoadingTextsAndInlineIconsAreDrawnWithoutTheChecker()
    {
        GameProcess.RequireDisplay();
        var png = Path.Combine(GameProcess.TempDir(), "localized.png");
        // another window test may have left its canvases registered
        UiSystem.ResetAll();
        SceneRegistry.Reset();
        SpriteAtlas.ResetShared();
        GameResources.Reset();
        LocalizationsContainer.Reset();
        var backend = new RaylibBackend();
        try
        {
            backend.OpenWindow(W, H, "localized text test");
            var host = GameBoot.StartEngine(backend);
            host.ClearColor = EngineColor.Black;

            var canvas = UiBuilder.Canvas("canvas");
            // Labels go downwards from here: Russian at 900, English at 680.
            var y = 900f;
            foreach (var language in new[] { Language.Ru, Language.En })
            {
                var text = LocalizationsContainer.Get("loading", language);
                canvas.AddChild("label " + language).Anchor(0.5f, 0.5f).Size(1100, 160).Position(0, y)
                    .Label("<sprite name=Soft> " + text, 96f, EngineColor.White);
                y -= 220;
            }
            var x = -500f;
            foreach (var tag in GameSprites.INLINE_TAGS)
            {
                var sprite = GameResourcesTools.GetIconSprite(tag);
                // Fails with the name of the tag, which the magenta count at the end could not
                // give.
                Assert.False(sprite.IsPlaceholder, tag);
                canvas.AddChild("icon " + tag).Anchor(0.5f, 0.5f).Size(160, 160).Position(x, 0).Add<Image>(i => i.Sprite = sprite);
                x += 200;
            }
            for (var i = 0; i < 3; i++) host.RunFrame(1f / 60f);
            // The shot has to be taken here, while the window is still open.
            Assert.True(backend.SaveScreenshot(png));
        }
        finally
        {
            backend.Dispose();
            UiSystem.ResetAll();
            EngineHost.ResetForTests();
            GameResources.Reset();
            LocalizationsContainer.Reset();
            SpriteAtlas.ResetShared();
        }

        var img = GameProcess.LoadPng(png);
        int lit = 0, magenta = 0;
        for (var py = 0; py < img.Height; py++)
        for (var px = 0; px < img.Width; px++)
        {
            var (r, g, b) = GameProcess.Pixel(img, px, py);
            // The scene is cleared to black, so any pixel clearly above black was drawn by a label
            // or an icon.
            if (r + g + b > 60) lit++;
            if (r > 230 && g < 40 && b > 230) magenta++;
        }
        // One percent of the window: 414 * 896 / 100 is 3709, so at least 3710 lit pixels are
        // needed.
        Assert.True(lit > W * H / 100, $"only {lit} lit pixels");
        Assert.Equal(0, magenta);
    }
}
