using Keepwright.Engine.Audio;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Storage;

namespace Keepwright.Core;

/// <summary>
/// The resource catalogue "GameResources": pictures by key (compared exactly, the first entry wins,
/// a missing key gives the placeholder) and music and sounds by their enumeration value (null when absent).
/// </summary>
[Serializable]
public sealed class GameResources : ISerializationHooks
{
    public const string ASSET_NAME = "GameResources";

    public List<TextureDataValues> IconsData = new();
    public List<TextureDataValues> CharactersData = new();
    public List<TextureDataValues> BuildingsData = new();
    [SerializeField] private List<TextureDataValues> _spritesData = new();
    [SerializeField] private List<MusicTypePair> _music = new();
    [SerializeField] private List<SoundTypePair> _sound = new();
    private readonly RowIndex<MusicTypes, MusicTypePair> _musicByType = new(p => p.Key);
    private readonly RowIndex<SoundTypes, SoundTypePair> _soundByType = new(p => p.Key);
    /// <summary>Authored but not read.</summary>
    [SerializeField] private string _placeholder = string.Empty;
    /// <summary>The answer for every picture key the catalogue lacks.</summary>
    [SerializeField] private string _placeholderSprite = SpriteAtlas.PLACEHOLDER_NAME;

    private static GameResources? _instance;
    private static bool _missingReported;
    private static Func<GameResources?> _loader = () => Assets.Load<GameResources>(ASSET_NAME);

    internal List<TextureDataValues> SpritesData => _spritesData;
    internal List<MusicTypePair> Music => _music;
    internal List<SoundTypePair> Sound => _sound;
    internal string PlaceholderName { get => _placeholderSprite; set => _placeholderSprite = value; }

    /// <summary>The atlas the pictures come from.</summary>
    internal static SpriteAtlas Atlas => SpriteAtlas.Shared;

    public static GameResources? Instance
    {
        get
        {
            if (_instance == null) Init();
            return _instance;
        }
    }

    /// <summary>Loads the catalogue when it is not loaded; a missing asset is reported once and tried again on the next call.</summary>
    public static void Init()
    {
        if (_instance != null) return;
        _instance = _loader();
        if (_instance == null)
        {
            if (!_missingReported) Log.Error($"The resource catalogue \"{ASSET_NAME}\" is missing: pictures show the placeholder, sounds are silent");
            _missingReported = true;
            return;
        }
        _instance.Resolve();
    }

    /// <summary>Puts every named sprite in the atlas once (drawing a family placeholder where no drawing exists yet).</summary>
    internal void Resolve()
    {
        var atlas = Atlas;
        GameSprites.DefineInlineTags(atlas);
        foreach (var list in new[] { IconsData, CharactersData, BuildingsData, _spritesData })
            foreach (var entry in list)
                if (entry != null) entry.GetSprite(atlas);
    }

    public Sprite PlaceholderSprite =>
        _placeholderSprite == SpriteAtlas.PLACEHOLDER_NAME || string.IsNullOrEmpty(_placeholderSprite)
            ? Atlas.Placeholder
            : Atlas.Get(_placeholderSprite);

    public Sprite GetIconSprite(string key) => Find(IconsData, key);
    public Sprite GetCharacterSprite(string key) => Find(CharactersData, key);
    public Sprite GetBuildingSprite(string key) => Find(BuildingsData, key);
    public Sprite GetSprite(string key) => Find(_spritesData, key);

    // an enumeration value is looked up by its text: the member name, or the digits of an undefined value
    public Sprite GetIconSprite<T>(T type) => GetIconSprite(type?.ToString() ?? string.Empty);
    public Sprite GetCharacterSprite<T>(T type) => GetCharacterSprite(type?.ToString() ?? string.Empty);
    public Sprite GetBuildingSprite<T>(T type) => GetBuildingSprite(type?.ToString() ?? string.Empty);
    public Sprite GetSprite<T>(T type) => GetSprite(type?.ToString() ?? string.Empty);

    public static AudioClip? GetAudioClip(MusicTypes soundType)
    {
        var resources = Instance;
        return resources?._musicByType.Find(resources._music, soundType)?.Clip;
    }

    public static AudioClip? GetAudioClip(SoundTypes soundType)
    {
        var resources = Instance;
        return resources?._soundByType.Find(resources._sound, soundType)?.Clip;
    }

    private Sprite Find(List<TextureDataValues>? list, string key)
    {
        if (list != null)
        {
            foreach (var entry in list)
                if (entry != null && string.Equals(entry.Key, key, StringComparison.Ordinal)) return entry.GetSprite(Atlas);
        }
        return PlaceholderSprite;
    }

    void ISerializationHooks.OnBeforeSerialize() { }
    void ISerializationHooks.OnAfterDeserialize() { }

    /// <summary>Tests put a catalogue in place, or a loader of their own; null restores the asset.</summary>
    internal static void Reset(Func<GameResources?>? loader = null)
    {
        _instance = null;
        _missingReported = false;
        _loader = loader ?? (() => Assets.Load<GameResources>(ASSET_NAME));
    }

    internal static void SetInstance(GameResources? resources) => _instance = resources;
}

/// <summary>Shortcuts to the catalogue; without a catalogue every picture is the placeholder.</summary>
public static class GameResourcesTools
{
    public static Sprite GetIconSprite(string key) => GameResources.Instance?.GetIconSprite(key) ?? GameResources.Atlas.Placeholder;
    public static Sprite GetCharacterSprite(string key) => GameResources.Instance?.GetCharacterSprite(key) ?? GameResources.Atlas.Placeholder;
    public static Sprite GetBuildingSprite(string key) => GameResources.Instance?.GetBuildingSprite(key) ?? GameResources.Atlas.Placeholder;
    public static Sprite GetSprite(string key) => GameResources.Instance?.GetSprite(key) ?? GameResources.Atlas.Placeholder;

    public static Sprite GetIconSprite<T>(T type) where T : struct, Enum => GetIconSprite(type.ToString());
    public static Sprite GetCharacterSprite<T>(T type) where T : struct, Enum => GetCharacterSprite(type.ToString());
    public static Sprite GetBuildingSprite<T>(T type) where T : struct, Enum => GetBuildingSprite(type.ToString());
    public static Sprite GetSprite<T>(T type) where T : struct, Enum => GetSprite(type.ToString());
}
