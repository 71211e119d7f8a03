/*
 * Checks how pictures and sounds are looked up by key, and what a caller gets when a key has no
 * entry. The first class works on a small catalogue built in the test, or on a replaceable loader,
 * to pin down duplicates, misses and retries; the second loads the real catalogue from the assets
 * folder and walks a generated list of keys through it. Both go through static caches (catalogue,
 * atlas, clips, asset root), so each class resets these before and after a test.
 */
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Storage;
using Keepwright.State;

namespace Keepwright.Tests.Core;

/// <summary>
/// xUnit runs classes of one collection one after another, which the static state reset below
/// depends on.
/// </summary>
[Collection(EngineStatics.NAME)]
public class GameResourcesTests : IDisposable
{
    /// <summary>
    /// Starts empty for each test, since xUnit creates a new instance of the class per test.
    /// </summary>
    private readonly List<(string Message, LogLevel Level)> _log = new();

    public GameResourcesTests()
    {
        // Resetting comes before subscribing, so whatever the reset might log stays out of the
        // recorded list.
        Reset();
        Log.ConsoleEnabled = false;
        Log.Logged += OnLogged;
    }

    public void Dispose()
    {
        // Log outlives the test: a handler left on it would keep this instance alive and go on
        // collecting messages of later tests.
        Log.Logged -= OnLogged;
        Log.ConsoleEnabled = true;
        Reset();
    }

    private static void Reset()
    {
        GameResources.Reset();
        GameAudioClips.Reset();
        SpriteAtlas.ResetShared();
        Assets.Reset();
    }

    private void OnLogged(string message, string stack, LogLevel level) => _log.Add((message, level));

    /// <summary>
    /// Installs the small catalogue as the shared instance, so the static lookups read it as well
    /// as the returned object. It holds a duplicate in the icons and in the sounds, to show that
    /// the first entry wins, and a music entry whose clip does not exist.
    /// </summary>
    private static GameResources Catalogue()
    {
        var resources = new GameResources
        {
            IconsData = { new("Soft", "icons/Soft"), new("Soft", "icons/Other"), new("Hard", "icons/Hard"), new("Energy", "icons/Energy") },
        };
        resources.Music.Add(new MusicTypePair(MusicTypes.Meta, "music/Meta"));
        resources.Music.Add(new MusicTypePair(MusicTypes.Battle, "music/Nowhere"));
        resources.Sound.Add(new SoundTypePair(SoundTypes.Button, "sound/Button"));
        resources.Sound.Add(new SoundTypePair(SoundTypes.Button, "sound/Reward"));
        GameResources.SetInstance(resources);
        return resources;
    }

    [Fact]
    public void PictureLookups()
    {
        var resources = Catalogue();
        var atlas = SpriteAtlas.Shared;
        Assert.Equal("icons/Soft", resources.GetIconSprite("Soft").Name); // the first of two entries
        Assert.Same(atlas.Placeholder, resources.GetIconSprite("soft")); // case matters
        Assert.Same(atlas.Placeholder, resources.GetIconSprite("Missing"));
        Assert.Same(atlas.Placeholder, resources.GetCharacterSprite("Soft")); // lists are separate
        Assert.Equal("icons/Hard", resources.GetIconSprite(CurrencyTypes.Hard).Name);
        Assert.Same(atlas.Placeholder, resources.GetIconSprite((CurrencyTypes)99)); // looked up as "99"
        Assert.Equal("icons/Energy", GameResourcesTools.GetIconSprite(CurrencyTypes.Energy).Name);
        Assert.False(resources.GetIconSprite("Energy").IsPlaceholder); // a name without a drawing gets its family tile
    }

    [Fact]
    public void AudioLookups()
    {
        Catalogue();
        Assert.Equal("music/Meta", GameResources.GetAudioClip(MusicTypes.Meta)!.Name);
        Assert.Equal("sound/Button", GameResources.GetAudioClip(SoundTypes.Button)!.Name);
        // The catalogue above has no entry for Timer, None or 42, and a miss gives null here,
        // whereas a missing picture gives the placeholder sprite.
        Assert.Null(GameResources.GetAudioClip(MusicTypes.Timer));
        Assert.Null(GameResources.GetAudioClip(SoundTypes.None));
        Assert.Null(GameResources.GetAudioClip(MusicTypes.Battle)); // names a clip the game does not make
        Assert.Null(GameResources.GetAudioClip((SoundTypes)42));
    }

    [Fact]
    public void AMissingCatalogueReportsOnceGivesThePlaceholderAndIsRetried()
    {
        GameResources? found = null;
        // The lambda captures the variable, not its present value, so assigning it further down
        // changes what the next load attempt finds.
        GameResources.Reset(() => found);
        Assert.Same(SpriteAtlas.Shared.Placeholder, GameResourcesTools.GetIconSprite("Soft"));
        Assert.Null(GameResources.GetAudioClip(SoundTypes.Button));
        Assert.Null(GameResources.Instance);
        // Three accesses failed above, yet one error is expected: the report is not repeated on
        // each retry.
        Assert.Equal(1, _log.Count(e => e.Level == LogLevel.Error));

        // No reset happens in between, so success on the next line shows that the earlier failure
        // was not cached.
        found = new GameResources { IconsData = { new("Soft", "icons/Soft") } };
        Assert.Equal("icons/Soft", GameResourcesTools.GetIconSprite("Soft").Name);
    }

    [Fact]
    public void InlineTagsAndPlaceholderTilesAreDrawn()
    {
        var atlas = SpriteAtlas.Shared;
        // The result tells whether this call added the sprite: true the first time, false once the
        // atlas has it.
        Assert.True(GameSprites.Ensure(atlas, "icons/IconBoss3"));
        Assert.False(GameSprites.Ensure(atlas, "icons/IconBoss3"));
        GameSprites.DefineInlineTags(atlas);
        Assert.All(GameSprites.INLINE_TAGS, tag => Assert.True(atlas.Contains(tag)));
        Assert.Equal("IB", GameSprites.Initials("IconBoss3"));
        Assert.Equal("T1", GameSprites.Initials("Trophy_11"));
        Assert.Equal("SC", GameSprites.Initials("scarecrow"));

        var backend = new Keepwright.Engine.Backends.HeadlessBackend();
        atlas.Upload(backend);
        // The sprites added above were waiting for a backend; after the upload none may be left
        // pending.
        Assert.Equal(0, atlas.PendingCount);
    }

    [Fact]
    public void ClipsAreMadeOnceWithSound()
    {
        foreach (var name in GameAudioClips.Names)
        {
            var clip = GameAudioClips.Get(name)!;
            Assert.Same(clip, GameAudioClips.Get(name));
            // The name is passed as the failure message, because the loop would otherwise not show
            // which clip is too short.
            Assert.True(clip.Length > 0.02f, name);
            // The lower limit rules out a silent clip, the upper one a sample beyond full scale.
            Assert.InRange(clip.Peak, 0.05f, 1f);
        }
        Assert.True(GameAudioClips.Get("music/Meta")!.Length > GameAudioClips.Get("sound/Button")!.Length);
    }
}

/// <summary>The shipped catalogue.</summary>
[Collection(EngineStatics.NAME)]
public class ShippedCatalogueTests : IDisposable
{
    private readonly GameResources _resources;

    public ShippedCatalogueTests()
    {
        SpriteAtlas.ResetShared();
        GameResources.Reset();
        Assets.SetRoot(Path.Combine(LocalizationTableTests.Root, "assets"));
        // Reading Instance triggers the load, so the asset root has to be set first. A catalogue
        // that fails to load stops each test here with a clear message instead of a null error
        // later.
        _resources = GameResources.Instance ?? throw new InvalidOperationException("the catalogue did not load");
    }

    public void Dispose()
    {
        GameResources.Reset();
        SpriteAtlas.ResetShared();
        Assets.Reset();
    }

    /// <summary>
    /// Used twice in the key list: as they stand for the characters, and with an Icon prefix for
    /// the icons.
    /// </summary>
    private static readonly string[] Workers =
    {
        "None", "Buffoon", "Princess", "Peasant", "King", "Baker", "Collector", "Bear", "Gaarra", "Gipsy", "Alhimio", "Mummy",
        "Peasant_modifier1", "Peasant_modifier2", "Baker_modifier1", "Baker_modifier2", "Blacksmith", "Blacksmith_modifier1",
        "Blacksmith_modifier2", "Alhimio_modifier1", "Alhimio_modifier2", "Freckles", "Freckles_modifier1", "Freckles_modifier2",
        "Executioner", "OldHag", "Louise", "Louise_modifier1", "Louise_modifier2", "IceKing", "Dragon", "SwampHorror", "Courier",
    };
    /// <summary>
    /// Makes 17 names: two fixed ones, Building1 to Building10, and Building1001_1 to
    /// Building1001_5. The key list adds a _ruined variant of each, so the buildings family has 34
    /// keys.
    /// </summary>
    private static readonly string[] Buildings = new[] { "None", "GypsyCart" }
        .Concat(Enumerable.Range(1, 10).Select(i => $"Building{i}")).Concat(Enumerable.Range(1, 5).Select(i => $"Building1001_{i}")).ToArray();

    /// <summary>
    /// Supplies one test case per family and key. Duplicates are removed while the pairs are still
    /// tuples, which compare by value; after the conversion to object arrays they would compare by
    /// reference and all stay.
    /// </summary>
    public static IEnumerable<object[]> Keys()
    {
        // Token names that do not begin with a capital letter are left out, so no sprite is
        // demanded for them.
        var pictureTokens = Enum.GetNames<Tokens>().Where(n => char.IsUpper(n[0])).ToArray();
        var currencies = Enum.GetNames<CurrencyTypes>();
        var icons = currencies.Concat(pictureTokens)
            .Concat(new[] { "StoreButton", "Quests", "ExtendIdleTime", "BattleSlot", "DecreaseWorkerUpgrades", "IncreaseIncomeValue", "ChestEpicPotions", "BattleRewards" })
            .Concat(Buildings.Concat(Workers).Concat(currencies).Concat(new[] { "scarecrow", "ogre", "Soft", "Energy", "WorkerCard" }).Select(k => "Icon" + k))
            .Concat(Enumerable.Range(1, 10).Select(a => $"IconBoss{a}"))
            .Concat(new[] { "Star", "StarInactive", "StarSad", "StarSmile", "Information", "IconSkull", "IconSkullDefeated", "IconHouse", "IconCards" })
            .Concat(GameSprites.INLINE_TAGS);
        // Peasant is already among the workers; the removal of duplicates at the end drops the
        // second one.
        var characters = Workers.Concat(new[] { "McKoochtheEater", "Frog", "Peasant" });
        var buildings = Buildings.Concat(Buildings.Select(b => b + "_ruined"));
        var sprites = pictureTokens.Concat(currencies)
            .Concat(new[] { "QuestChest", "BossChest", "FightChest" }.SelectMany(c => new[] { c + "Opened", c + "Closed" }))
            .Concat(new[] { "ChestTitle", "ChestLights", "ChestFlash", "CardFlash", "Fireworks" })
            .Concat(Enumerable.Range(0, 12).Select(n => $"Trophy_{n}")).Append("Trophy_closed")
            .Concat(Enumerable.Range(1, 10).Select(a => $"Boss_{a}"));
        // families overlap (a currency is also a picture token): each pair once
        return icons.Select(k => ("icons", k))
            .Concat(characters.Select(k => ("characters", k)))
            .Concat(buildings.Select(k => ("buildings", k)))
            .Concat(sprites.Select(k => ("sprites", k)))
            .Distinct()
            .Select(p => new object[] { p.Item1, p.Item2 });
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void EveryKeyNamesItsAtlasSprite(string family, string key)
    {
        // The last arm takes the sprites family, and would also take a misspelt family name.
        var sprite = family switch
        {
            "icons" => _resources.GetIconSprite(key),
            "characters" => _resources.GetCharacterSprite(key),
            "buildings" => _resources.GetBuildingSprite(key),
            _ => _resources.GetSprite(key),
        };
        // A missing key yields the placeholder rather than an error, so this has to be asserted.
        // The name check after it also catches an entry that points at another key's sprite.
        Assert.False(sprite.IsPlaceholder);
        Assert.Equal($"{family}/{key}", sprite.Name);
        Assert.True(SpriteAtlas.Shared.Contains(sprite.Name));
    }

    [Fact]
    public void MusicAndSoundsResolveAndTimerHasNoTrack()
    {
        Assert.Equal("music/Meta", GameResources.GetAudioClip(MusicTypes.Meta)!.Name);
        Assert.Equal("music/Battle", GameResources.GetAudioClip(MusicTypes.Battle)!.Name);
        Assert.Null(GameResources.GetAudioClip(MusicTypes.Timer));
        // None stands for no sound and has no clip. For the other values the clip name has to
        // follow the enum name, so a new sound type fails here until its entry exists.
        foreach (var type in Enum.GetValues<SoundTypes>().Where(t => t != SoundTypes.None))
            Assert.Equal("sound/" + type, GameResources.GetAudioClip(type)!.Name);
        Assert.True(_resources.PlaceholderSprite.IsPlaceholder);
    }
}
