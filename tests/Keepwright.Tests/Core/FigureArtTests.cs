/*
 * Checks the data of the worker figures: their skins and locked looks against the WorkerTypes
 * names, the courier's back view, and the clips' lengths and loops.
 */
using Keepwright.Core;
using Keepwright.State;
using Keepwright.Core.Art;
using Keepwright.Economy;

namespace Keepwright.Tests.Core;

public class FigureArtTests
{
    [Fact]
    public void EveryWorkerButNoneHasASkinALockedLookAndTheClips()
    {
        var rig = FigureArt.Workers;
        var workers = Enum.GetNames<WorkerTypes>().Where(n => n != "None").ToList();
        Assert.Equal(32, workers.Count);
        // Both sides are sorted, so order does not matter, but a worker without a skin or a skin
        // without a worker fails.
        Assert.Equal(workers.OrderBy(n => n), FigureArt.Skins.OrderBy(n => n));
        foreach (var w in workers)
        {
            var skin = rig.FindSkin(w);
            Assert.NotNull(skin);
            var locked = rig.FindSkin(w + FigureArt.LOCKED_SUFFIX)!;
            // The locked look uses the same sprites and is set apart by its tint.
            Assert.Equal(skin.Sprites, locked.Sprites);
            Assert.Equal(FigureArt.LockedTint, locked.Tint);
            Assert.All(skin.Sprites.Values, s => Assert.True(GameArt.TryGet(s, out _), s));
        }
        Assert.Equal(FigureArt.IDLE_LENGTH, rig.GetClipLength(FigureArt.IDLE));
        Assert.Equal(FigureArt.ACTION_LENGTH, rig.GetClipLength(FigureArt.ACTION));
        Assert.Equal(FigureArt.RUN_LENGTH, rig.GetClipLength(FigureArt.RUN));
        // The lines above tie the clips to the constants; these keep the constants themselves
        // within bounds.
        Assert.InRange(FigureArt.IDLE_LENGTH, 1.5f, 1.7f);
        Assert.InRange(FigureArt.ACTION_LENGTH, 0.7f, 0.9f);
        Assert.Equal(0.5f, FigureArt.RUN_LENGTH);
    }

    [Fact]
    public void TheCourierHasABackLookWithoutAFaceAndWithABackpack()
    {
        var back = FigureArt.Workers.FindSkin(FigureArt.COURIER_BACK)!;
        Assert.Equal("figures/Courier/HeadBack", back.Sprites["Head"]);
        Assert.Contains("figures/Courier/PackBack", back.Sprites.Values);
        Assert.NotEqual(FigureArt.Workers.FindSkin("Courier")!.Sprites["Head"], back.Sprites["Head"]);
    }

    [Theory]
    [InlineData(FigureArt.IDLE)]
    [InlineData(FigureArt.RUN)]
    public void LoopedClipsEndWhereTheyBegin(string clip)
    {
        var c = FigureArt.Workers.FindClip(clip)!;
        // A curve may be null where a part does not move that way. Where one exists, unequal ends
        // would make the part jump at each restart of the loop.
        foreach (var (part, m) in c.Parts)
            foreach (var curve in new[] { m.Rotation, m.OffsetX, m.OffsetY, m.Scale })
                if (curve != null) Assert.True(MathF.Abs(curve.Evaluate(0f) - curve.Evaluate(c.Length)) < 1e-4f, part);
    }
}
