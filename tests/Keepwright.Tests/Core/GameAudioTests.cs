/*
 * Makes the game's music and effects from GameAudio.Makers and measures the samples: length, peak,
 * RMS, the loop's seam and the balance between effects. The tunes are checked as lists of pitches,
 * without making sound. The last class covers GameAudioClips, whose static store must be filled by
 * PrepareAsync before Get is asked for a clip.
 */
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine.Audio;

namespace Keepwright.Tests.Core;

public class GameAudioTests
{
    /// <summary>
    /// Amplitude 1 is 0 dBFS and 0.5 is about -6. The floor of 1e-9 turns silence into -180 instead
    /// of minus infinity.
    /// </summary>
    private static float Db(float v) => 20f * MathF.Log10(MathF.Max(v, 1e-9f));

    // name, shortest and longest length in seconds, highest peak in dBFS, RMS range in dBFS (music only)
    [Theory]
    [InlineData("music/Meta", 48f, 64f, -6f, -23f, -17f)]
    [InlineData("music/Battle", 24f, 32f, -6f, -23f, -17f)]
    [InlineData("sound/Button", 0.045f, 0.055f, -3f, -60f, 0f)]
    [InlineData("sound/Timer", 0.025f, 0.035f, -3f, -60f, 0f)]
    [InlineData("sound/Reward", 0.55f, 0.65f, -3f, -60f, 0f)]
    [InlineData("sound/ReceiveCoins", 0.3f, 0.4f, -3f, -60f, 0f)]
    [InlineData("sound/SwordSwing", 0.25f, 0.35f, -3f, -60f, 0f)]
    [InlineData(GameAudio.BUY, 0.2f, 0.35f, -3f, -60f, 0f)]
    [InlineData(GameAudio.LEVEL_UP, 0.45f, 0.65f, -3f, -60f, 0f)]
    [InlineData(GameAudio.CARD, 0.3f, 0.5f, -3f, -60f, 0f)]
    [InlineData(GameAudio.ERROR, 0.25f, 0.35f, -3f, -60f, 0f)]
    [InlineData(GameAudio.NEW_BUILDING, 1f, 1.6f, -3f, -60f, 0f)]
    public void EachClipHasItsLengthAndLevels(string name, float shortest, float longest, float peakDb, float rmsLow, float rmsHigh)
    {
        var clip = GameAudio.Makers[name](name);
        Assert.InRange(clip.Length, shortest, longest);
        // The 0.01 dB leaves room for rounding in a clip levelled exactly to its limit.
        Assert.True(Db(clip.Peak) <= peakDb + 0.01f, $"peak {Db(clip.Peak):0.0} dBFS");
        Assert.InRange(Db(clip.Rms), rmsLow, rmsHigh);
        Assert.True(clip.Peak > 0.1f, "silent");
        // Made a second time, the clip must match sample for sample.
        Assert.Equal(clip.Samples.ToArray(), GameAudio.Makers[name](name).Samples.ToArray()); // fixed seeds
    }

    [Theory]
    [InlineData("music/Meta")]
    [InlineData("music/Battle")]
    public void TheLoopsSeamIsNoLargerThanAStepInside(string name)
    {
        var s = GameAudio.Makers[name](name).Samples;
        float largest = 0f;
        for (int i = 1; i < s.Length; i++) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
        // When the clip repeats, the last sample is followed by the first. A step there larger
        // than any inside could be heard as a click.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largest);
        Assert.True(MathF.Abs(s[0]) > 0f || MathF.Abs(s[^1]) > 0f, "a loop that starts and ends in silence has a gap");
    }

    [Fact]
    public void TheEffectsAreLevelledAgainstEachOther()
    {
        var effects = GameAudio.Makers.Keys.Where(n => n.StartsWith("sound/", StringComparison.Ordinal))
            .Select(n => (Name: n, Clip: GameAudio.Makers[n](n))).ToList();
        // The loudest effect is the reference, so raising one effect can make the others fail.
        float loudest = effects.Max(e => Db(e.Clip.Peak));
        Assert.All(effects, e => Assert.True(loudest - Db(e.Clip.Peak) <= 3f, $"{e.Name} peaks at {Db(e.Clip.Peak):0.0} dBFS, {loudest:0.0} the loudest"));
        // no effect is a mere tick beside the others
        Assert.All(effects, e => Assert.True(Db(e.Clip.Rms) > -30f, $"{e.Name}: RMS {Db(e.Clip.Rms):0.0} dBFS"));
    }

    public static IEnumerable<object[]> Tunes =>
        new[] { new object[] { "Meta", GameAudio.MetaPitches.ToArray(), GameAudio.C_MAJOR }, new object[] { "Battle", GameAudio.BattlePitches.ToArray(), GameAudio.A_MINOR } };

    [Theory]
    [MemberData(nameof(Tunes))]
    public void TheTunesHoldSixteenPitchesAllInTheirKey(string tune, int[] pitches, int[] key)
    {
        // Octaves count as separate pitches here, while the remainder by 12 below folds them
        // together: 60 and 72 both give 0.
        Assert.True(pitches.Distinct().Count() >= 16, $"{tune}: {pitches.Distinct().Count()} pitches");
        Assert.All(pitches, p => Assert.Contains(p % 12, key));
    }

}

[Collection(EngineStatics.NAME)]
public class GameAudioClipsPreparedTests
{
    [Fact]
    public async Task ThePreparedClipsAreTheOnesTheCatalogueGets()
    {
        // Clears the static store first, so that the clips come from this call to PrepareAsync.
        GameAudioClips.Reset();
        await GameAudioClips.PrepareAsync();
        foreach (var name in GameAudio.Makers.Keys)
        {
            var clip = GameAudioClips.Get(name)!;
            Assert.Equal(name, clip.Name);
            // A second Get must return the same object, not a clip made anew.
            Assert.Same(clip, GameAudioClips.Get(name));
        }
        GameAudioClips.Reset();
    }
}
