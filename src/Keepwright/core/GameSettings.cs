/*
 * Keeps the settings in static fields that the getters fill on first use through Init. One flag
 * covers the three assets, so a getter for one of them also loads the others. Reset clears the
 * flag and the fields together, and the next access loads again.
 */
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;

namespace Keepwright.Core;

/// <summary>
/// The root of the designers' settings: the three assets of the folder "Settings", loaded by type.
/// They count as loaded only when all three were found; until then every access tries again.
/// </summary>
[Serializable]
public sealed class GameSettings
{
    public const string PATH = "Settings";

    private static bool _initialized;
    private static GameSettings? _instance;
    private static MetaSettings? _meta;
    private static BattleSettings? _battle;

    public static bool IsInitialized => _initialized;

    public static GameSettings? Instance
    {
        get
        {
            if (!_initialized) Init();
            return _instance;
        }
    }

    /// <summary>
    /// Can still be null after Init when its asset is missing, so callers check it.
    /// </summary>
    public static MetaSettings? Meta
    {
        get
        {
            if (!_initialized) Init();
            return _meta;
        }
    }

    public static BattleSettings? Battle
    {
        get
        {
            if (!_initialized) Init();
            return _battle;
        }
    }

    public static void Init()
    {
        if (_initialized) return;
        // With several assets of a type the first one returned is used; with none the field
        // becomes null.
        _instance = Assets.LoadAll<GameSettings>(PATH).FirstOrDefault();
        _meta = Assets.LoadAll<MetaSettings>(PATH).FirstOrDefault();
        _battle = Assets.LoadAll<BattleSettings>(PATH).FirstOrDefault();
        // If only the battle settings are missing, Meta still returns its asset, but the flag
        // stays false and the next access reloads all three and logs again.
        _initialized = _instance != null && _meta != null && _battle != null;
        if (_initialized) return;
        var missing = new[] { (nameof(GameSettings), _instance != null), (nameof(MetaSettings), _meta != null), (nameof(BattleSettings), _battle != null) }
            .Where(x => !x.Item2).Select(x => x.Item1);
        Log.Error($"Settings missing from \"{PATH}\": {string.Join(", ", missing)}");
    }

    internal static void Reset()
    {
        _initialized = false;
        _instance = null;
        _meta = null;
        _battle = null;
    }
}
