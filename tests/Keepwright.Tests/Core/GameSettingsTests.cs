/*
 * Checks that the settings objects load on first access from JSON files under the asset root, and
 * how lookups inside them behave. Some tests read the shipped files; one builds a partial copy in
 * a temporary folder to see a missing file reported and then picked up; others build settings in
 * code or from inline JSON to test duplicate and missing entries. The loaded settings, the asset
 * root and the log hook are static, so they are reset around each test and the class joins the
 * shared engine collection.
 */
using Keepwright.State;
using System.Numerics;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.State.Balance;

namespace Keepwright.Tests.Core;

[Collection(EngineStatics.NAME)]
public class GameSettingsTests : IDisposable
{
    private readonly List<(string Message, LogLevel Level)> _log = new();
    /// <summary>
    /// A folder of its own for each test instance, removed with its contents in Dispose.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("kw-settings-");

    public GameSettingsTests()
    {
        GameSettings.Reset();
        Log.ConsoleEnabled = false;
        Log.Logged += OnLogged;
    }

    public void Dispose()
    {
        Log.Logged -= OnLogged;
        Log.ConsoleEnabled = true;
        GameSettings.Reset();
        // Puts the static root back before the folder it may point to is deleted.
        Assets.Reset();
        _dir.Delete(true);
    }

    private void OnLogged(string message, string stack, LogLevel level) => _log.Add((message, level));

    /// <summary>
    /// Source folder for the test that copies the settings files one by one.
    /// </summary>
    private static string Shipped => Path.Combine(LocalizationTableTests.Root, "assets", GameSettings.PATH);

    [Fact]
    public void EachTypeLoadsFromItsOwnShippedFile()
    {
        Assets.SetRoot(Path.Combine(LocalizationTableTests.Root, "assets"));
        var meta = GameSettings.Meta!;
        var battle = GameSettings.Battle!;
        Assert.True(GameSettings.IsInitialized);
        Assert.NotNull(GameSettings.Instance);
        Assert.Equal((180, 30, 40, 2, 3, 12, 300f), (meta.MinFirstSessionDuration, meta.BossFightTime, meta.BossFightBaseHealth,
            meta.BossFightBaseHealthCoef, meta.MaxMapLocations, meta.MaxTrophies, meta.CourierSpeed));
        Assert.Equal(new Vector3(0, 1344, -10), meta.StartCameraPosition);
        // per-act heights: above the start height, never past the drag clamp (their values are tested against the town's layout)
        Assert.All(Enumerable.Range(1, 10), act => Assert.InRange(meta.GetMaxCamPosition(act).Y, meta.StartCameraPosition.Y, 2000f));
        Assert.Equal((3, 400f, 0.4f, 12f, 0.15f), (battle.MaxPlayerUnits, battle.UnitMoveSpeed, battle.ProjectileMoveSpeed, battle.DashSpeed, battle.DashTime));
        Assert.Equal(5, battle.PlayerPosition.Count);
        Assert.Equal(5, battle.EnemiesPosition.Count);
        // The value none is skipped as it has no unit; for the other skins a missing config fails
        // here.
        Assert.All(Enum.GetValues<UnitSkin>().Where(s => s != UnitSkin.none), skin =>
        {
            var config = battle.GetEnemyUnitConfig(skin);
            Assert.NotNull(config);
            Assert.Equal((AnimationType.battle_idle, AnimationType.battle_attack), (config!.BattleIdleAnimation, config.AttackAnimation));
        });
        Assert.NotNull(battle.GetPlayerUnitConfig(WorkerTypes.King));
        // Also covers the camera loop above: a fallback to a lower act logs a warning, so acts 1
        // to 10 must each have an entry of their own.
        Assert.DoesNotContain(_log, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void AMissingAssetLeavesTheSettingsUninitialisedAndTheNextAccessRetries()
    {
        var folder = Directory.CreateDirectory(Path.Combine(_dir.FullName, GameSettings.PATH));
        Assets.SetRoot(_dir.FullName);
        // MetaSettings.json is left out, while its two siblings are present to show that neither
        // is taken in its place.
        foreach (var name in new[] { "GameSettings", "BattleSettings" })
            File.Copy(Path.Combine(Shipped, name + ".json"), Path.Combine(folder.FullName, name + ".json"));

        Assert.Null(GameSettings.Meta);
        Assert.False(GameSettings.IsInitialized);
        Assert.Contains(_log, e => e.Level == LogLevel.Error && e.Message.Contains("MetaSettings"));
        // a BattleSettings file is never read as MetaSettings
        Assert.NotNull(GameSettings.Battle);

        // The file appears without any reset, so the next access succeeds only if the earlier
        // failure was not remembered.
        File.Copy(Path.Combine(Shipped, "MetaSettings.json"), Path.Combine(folder.FullName, "MetaSettings.json"));
        Assert.Equal(180, GameSettings.Meta!.MinFirstSessionDuration);
        Assert.True(GameSettings.IsInitialized);
    }

    [Fact]
    public void TheFirstUnitConfigWins()
    {
        var battle = new BattleSettings();
        battle.PlayerUnitConfigs.Add(new UnitConfig { Worker = WorkerTypes.King, AttackDelay = 1 });
        battle.PlayerUnitConfigs.Add(new UnitConfig { Worker = WorkerTypes.King, AttackDelay = 2 });
        // The first wolf entry also carries a worker, so it is found by skin and by worker alike,
        // both giving a delay of 3; the second wolf, with 4, must not be returned.
        battle.EnemyUnitConfigs.Add(new UnitConfig { Skin = UnitSkin.wolf, Worker = WorkerTypes.Dragon, AttackDelay = 3 });
        battle.EnemyUnitConfigs.Add(new UnitConfig { Skin = UnitSkin.wolf, AttackDelay = 4 });
        Assert.Equal(1, battle.GetPlayerUnitConfig(WorkerTypes.King)!.AttackDelay);
        Assert.Equal(3, battle.GetEnemyUnitConfig(UnitSkin.wolf)!.AttackDelay);
        Assert.Equal(3, battle.GetEnemyUnitConfig(WorkerTypes.Dragon)!.AttackDelay);
        Assert.Null(battle.GetPlayerUnitConfig(WorkerTypes.Bear));
        Assert.Null(battle.GetEnemyUnitConfig(UnitSkin.ogre));
    }

    /// <summary>
    /// For act 3 the entries below are 2, 2 and 1: the largest is 2, and its first entry gives 200,
    /// not 999. Act 1001 falls back to act 10 and gets 500. Each fallback is expected to warn,
    /// including the one that finds nothing.
    /// </summary>
    [Theory]
    [InlineData(2, 200f, 0)]   // its own entry
    [InlineData(3, 200f, 1)]   // the largest act below
    [InlineData(1001, 500f, 1)]
    [InlineData(0, float.PositiveInfinity, 1)] // nothing below: no bound
    public void CameraBoundFallsBackToTheLargestActBelow(int act, float expectedY, int warnings)
    {
        // The entries are deliberately out of order, with act 2 before act 1, so a search that
        // relied on their position would fail.
        var meta = FieldJson.FromJson<MetaSettings>(
            "{\"_mapConfigs\":[{\"Act\":2,\"MaxCamPosition\":{\"X\":0,\"Y\":200}},{\"Act\":2,\"MaxCamPosition\":{\"X\":0,\"Y\":999}}," +
            "{\"Act\":1,\"MaxCamPosition\":{\"X\":0,\"Y\":100}},{\"Act\":10,\"MaxCamPosition\":{\"X\":0,\"Y\":500}}]}");
        Assert.Equal(expectedY, meta.GetMaxCamPosition(act).Y);
        // The repeated call must give the same bound without a second warning; the count below is
        // for both calls.
        Assert.Equal(expectedY, meta.GetMaxCamPosition(act).Y);
        Assert.Equal(warnings, _log.Count(e => e.Level == LogLevel.Warning));
    }
}
