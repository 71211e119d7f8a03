/*
 * Holds the battle's authored numbers and one row of look and timing per unit. The asset reader
 * fills the private serialized fields, and other code reads them through the getters. To find a
 * unit's row, a lookup hands the matching list and a key to one of three indexes: player rows are
 * found by worker, enemy rows by skin or by worker. The list getters return the lists themselves,
 * so a change made through one changes these settings.
 */
using Keepwright.Core;
using System.Numerics;
using Keepwright.Engine.Storage;

namespace Keepwright.Core;

/// <summary>The authored look and timing of one battle unit, keyed by worker (player units) or skin (enemies).</summary>
[Serializable]
public sealed class UnitConfig
{
    /// <summary>
    /// Skin and Worker are the keys of the lookups in BattleSettings: a player row is found by
    /// Worker alone, an enemy row by either.
    /// </summary>
    public UnitSkin Skin;
    public WorkerTypes Worker;
    public Vector3 HitPosition;
    public Vector3 DustPosition;
    public float AttackDelay;
    public float HitDelay;
    public Vector2 AttackOffset;
    public Vector2 HitOffset;
    public Vector2 HpBarPosition;
    /// <summary>The name of the figure's clip set.</summary>
    public string SkeletonData = string.Empty;
    /// <summary>Template type names of the hit effect in the world and on screens.</summary>
    public string HitTemplate = string.Empty;
    public string HitTemplateUi = string.Empty;
    /// <summary>
    /// Starts at one because a Vector2 is otherwise zero, which would shrink the figure to nothing.
    /// </summary>
    public Vector2 Scale = Vector2.One;
    public EnemySize EnemySize;
    public bool Dash;
    /// <summary>Template type name of the projectile view; empty for melee units.</summary>
    public string ProjectileTemplate = string.Empty;
    public Vector3 ProjectileSpawnPosition;
    public Vector3 ProjectileOffsetEndPoint;
    public Vector3 ProjectileScale = Vector3.One;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 ProjectileRotate;
    public float ProjectileDelay;
    /// <summary>
    /// An animation that is not set stays None, the zero of its enumeration; in the same way
    /// EnemySize starts as small.
    /// </summary>
    public AnimationType BattleIdleAnimation;
    public AnimationType BattleRunAnimation;
    public AnimationType AttackAnimation;
    public AnimationType Attack1Animation;
    public AnimationType IdleAnimation;
    public AnimationType RunAnimation;
}

/// <summary>The unit battle's designer settings.</summary>
[Serializable]
public sealed class BattleSettings
{
#pragma warning disable CS0649 // filled by the asset reader
    [SerializeField] private float _playerUnitOffset;
    [SerializeField] private float _enemyUnitOffset;
    [SerializeField] private float _unitMoveSpeed;
    [SerializeField] private float _projectileMoveSpeed;
    [SerializeField] private float _dashSpeed;
    [SerializeField] private float _dashTime;
    [SerializeField] private int _maxPlayerUnits;
    [SerializeField] private List<Vector3> _playerPositions = new();
    [SerializeField] private List<Vector3> _enemiesPositions = new();
    [SerializeField] private List<UnitConfig> _playerUnitConfigs = new();
    [SerializeField] private List<UnitConfig> _enemyUnitConfigs = new();
#pragma warning restore CS0649

    /// <summary>
    /// The indexes are created with the object, before the reader can have filled the lists, so
    /// they take only a key selector here and receive the list at each Find.
    /// </summary>
    private readonly RowIndex<WorkerTypes, UnitConfig> _playerByWorker = new(c => c.Worker);
    private readonly RowIndex<UnitSkin, UnitConfig> _enemyBySkin = new(c => c.Skin);
    private readonly RowIndex<WorkerTypes, UnitConfig> _enemyByWorker = new(c => c.Worker);

    public float PlayerUnitOffset => _playerUnitOffset;
    public float EnemyUnitOffset => _enemyUnitOffset;
    public float UnitMoveSpeed => _unitMoveSpeed;
    public float ProjectileMoveSpeed => _projectileMoveSpeed;
    public int MaxPlayerUnits => _maxPlayerUnits;
    public float DashTime => _dashTime;
    public float DashSpeed => _dashSpeed;
    public List<Vector3> PlayerPosition => _playerPositions;
    public List<Vector3> EnemiesPosition => _enemiesPositions;
    internal List<UnitConfig> PlayerUnitConfigs => _playerUnitConfigs;
    internal List<UnitConfig> EnemyUnitConfigs => _enemyUnitConfigs;

    /// <summary>
    /// The result may be null, so callers must check it before use.
    /// </summary>
    public UnitConfig? GetPlayerUnitConfig(WorkerTypes type) => _playerByWorker.Find(_playerUnitConfigs, type);

    /// <summary>
    /// The argument's type picks the overload; both search the same enemy list through separate
    /// indexes.
    /// </summary>
    public UnitConfig? GetEnemyUnitConfig(UnitSkin skin) => _enemyBySkin.Find(_enemyUnitConfigs, skin);

    public UnitConfig? GetEnemyUnitConfig(WorkerTypes type) => _enemyByWorker.Find(_enemyUnitConfigs, type);
}
