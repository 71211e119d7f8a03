using System.Numerics;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;

namespace Keepwright.Core;

/// <summary>The upper camera bound of one act (or event location).</summary>
[Serializable]
public sealed class MapConfig
{
    public int Act;
    public Vector2 MaxCamPosition;

    public MapConfig() { }

    public MapConfig(int act, Vector2 maxCamPosition)
    {
        Act = act;
        MaxCamPosition = maxCamPosition;
    }
}

/// <summary>The town's designer settings: first session, boss fight, act map, couriers and camera.</summary>
[Serializable]
public sealed class MetaSettings
{
    /// <summary>What an act without any bound falls back to: the camera may go anywhere.</summary>
    public static readonly Vector2 NO_BOUND = new(float.PositiveInfinity, float.PositiveInfinity);

#pragma warning disable CS0649 // filled by the asset reader
    [SerializeField] private int _minFirstSessionDuration;
    [SerializeField] private int _bossFightTime;
    [SerializeField] private int _bossFightBaseHealth;
    [SerializeField] private int _bossFightBaseHealthCoef;
    [SerializeField] private int _maxMapLocations;
    [SerializeField] private int _maxTrophies;
    [SerializeField] private float _courierSpeed;
    [SerializeField] private Vector3 _startCameraPosition;
    [SerializeField] private List<MapConfig> _mapConfigs = new();
    [SerializeField] private string _termsUrl = string.Empty;
    [SerializeField] private string _storeUrl = string.Empty;
#pragma warning restore CS0649

    private readonly HashSet<int> _warnedActs = new();

    public int MinFirstSessionDuration => _minFirstSessionDuration;
    public int BossFightTime => _bossFightTime;
    public int BossFightBaseHealth => _bossFightBaseHealth;
    public int BossFightBaseHealthCoef => _bossFightBaseHealthCoef;
    public int MaxMapLocations => _maxMapLocations;
    public int MaxTrophies => _maxTrophies;
    public float CourierSpeed => _courierSpeed;
    public Vector3 StartCameraPosition => _startCameraPosition;
    /// <summary>The page of the terms of service and the privacy policy; empty opens nothing.</summary>
    public string TermsUrl { get => _termsUrl; set => _termsUrl = value ?? string.Empty; }
    /// <summary>The game's page in the store; empty opens nothing.</summary>
    public string StoreUrl { get => _storeUrl; set => _storeUrl = value ?? string.Empty; }
    internal List<MapConfig> MapConfigs => _mapConfigs;

    /// <summary>
    /// The bound of the first entry of that act. An act without an entry takes the entry with the
    /// largest act below it, else no bound, and says so once per act.
    /// </summary>
    public Vector2 GetMaxCamPosition(int act)
    {
        MapConfig? below = null;
        foreach (var config in _mapConfigs)
        {
            if (config == null) continue;
            if (config.Act == act) return config.MaxCamPosition;
            if (config.Act < act && (below == null || config.Act > below.Act)) below = config;
        }
        if (_warnedActs.Add(act))
        {
            Log.Warning(below != null
                ? $"No camera bound for act {act}; using the bound of act {below.Act}"
                : $"No camera bound for act {act}; the camera is not bounded");
        }
        return below?.MaxCamPosition ?? NO_BOUND;
    }
}
