using Keepwright.Core;
using Keepwright.Engine.Platform;

namespace Keepwright.State.Balance;

/// <summary>One battle point of the adventure map: its enemies and rewards.</summary>
public sealed class PVEValues
{
    public int Id;
    public string CustomName = string.Empty;
    public bool IsActive;
    public bool IsBoss;
    public string CustomReward = string.Empty;
    public ItemGroupType Item;
    public string UnitHpString = string.Empty;
    public string UnitDmgString = string.Empty;
    public string UnitSkinsString = string.Empty;
    [SkipTableValue] public List<Reward> Rewards = [];
    [SkipTableValue] public List<int> UnitsHp = [];
    [SkipTableValue] public List<int> UnitsDmg = [];
    [SkipTableValue] public List<UnitSkin> UnitSkins = [];

    public void OnParsed()
    {
        Rewards.Clear();
        UnitsHp.Clear();
        UnitsDmg.Clear();
        UnitSkins.Clear();
        if (!string.IsNullOrEmpty(CustomReward))
            foreach (var part in CustomReward.Split(','))
                Rewards.Add(new Reward(part));
        ReadNumbers(UnitHpString, UnitsHp);
        ReadNumbers(UnitDmgString, UnitsDmg);
        if (!string.IsNullOrEmpty(UnitSkinsString))
            foreach (var part in UnitSkinsString.Split(';', StringSplitOptions.RemoveEmptyEntries))
                UnitSkins.Add(BalanceText.ParseNameOrNone<UnitSkin>(part));
    }

    private static void ReadNumbers(string text, List<int> into)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
            into.Add(BalanceText.ReadInt(part));
    }
}

/// <summary>Enemy skins that the idle runner meets in a location.</summary>
public sealed class EnemyIdValues
{
    public int LocationId;
    public string UnitSkins = string.Empty;
    [SkipTableValue] public List<UnitSkin> unitSkins = [];

    public void OnParsed()
    {
        unitSkins.Clear();
        if (string.IsNullOrEmpty(UnitSkins)) return;
        // an empty part is kept, as the skin none
        foreach (var part in UnitSkins.Split(','))
            unitSkins.Add(BalanceText.ParseNameOrNone<UnitSkin>(part));
    }
}

/// <summary>Battle points of the adventure map and the runner's enemies by location.</summary>
public sealed class BattleBalance : IBalanceBase
{
    public int IdleIncomeBaseValue;
    public List<PVEValues> PVE = [];
    public List<EnemyIdValues> EnemiesId = [];

    [SkipTableValue] private readonly RowIndex<int, PVEValues> _points = new(r => r.Id);

    public void OnParsed()
    {
        foreach (var row in PVE) row.OnParsed();
        foreach (var row in EnemiesId) row.OnParsed();
    }

    public PVEValues? GetPveConfig(int id) => _points.Find(PVE, id);

    /// <summary>Every point with from ≤ Id ≤ to, in table order.</summary>
    public List<PVEValues> GetPvePoints(int from, int to) => PVE.FindAll(r => from <= r.Id && r.Id <= to);

    /// <summary>A random skin of the first location at or after <paramref name="id"/>; none past the last.</summary>
    public UnitSkin GetRandomEnemy(int id)
    {
        var row = EnemiesId.Find(r => r.LocationId >= id);
        if (row == null || row.unitSkins.Count == 0) return UnitSkin.none;
        return row.unitSkins[BalanceContext.Random.Range(0, row.unitSkins.Count)];
    }
}

/// <summary>One item of the catalogue, with its share in a random draw.</summary>
public sealed class ItemSetupValues : IWeighted
{
    public int Id;
    public ItemType Type;
    /// <summary>The currency, worker or building member name (case ignored).</summary>
    public string ItemName = string.Empty;
    public int Weight;

    int IWeighted.Weight => Weight;
}

/// <summary>One row of a random item group: the items it draws from and the amount range.</summary>
public sealed class ItemRandomSetupValues
{
    /// <summary>0 for a row that serves every act.</summary>
    public byte Act;
    public ItemGroupType GroupType;
    public string ItemsId = string.Empty;
    public int Min;
    public int Max;
    [SkipTableValue] public List<ItemSetupValues> Items = [];

    /// <summary>Resolves <see cref="ItemsId"/> against the catalogue; an id that names no item is left out.</summary>
    public void OnParsed(List<ItemSetupValues> catalogue)
    {
        Items.Clear();
        foreach (var part in ItemsId.Split(';'))
        {
            int id = BalanceText.ReadInt(part);
            var item = catalogue.Find(i => i.Id == id);
            if (item != null) Items.Add(item);
            else Log.Error($"Item group {GroupType} (act {Act}) names item {id}, which is not in the catalogue");
        }
    }
}

/// <summary>The item catalogue and the random item groups.</summary>
[TableSheetName("Items")]
public sealed class ItemBalance : IBalanceBase
{
    public List<ItemSetupValues> ItemSetup = [];
    public List<ItemRandomSetupValues> ItemRandomSetup = [];

    [SkipTableValue] private readonly RowIndex<ItemGroupType, ItemRandomSetupValues> _groups = new(r => r.GroupType);
    [SkipTableValue] private readonly RowIndex<(ItemGroupType, int), ItemRandomSetupValues> _groupActs = new(r => (r.GroupType, r.Act));

    public void OnParsed()
    {
        foreach (var row in ItemRandomSetup) row.OnParsed(ItemSetup);
    }

    /// <summary>One item of the group, drawn by weight, mapped to an amount in [Min, Max).</summary>
    public Dictionary<ItemSetupValues, int> GetRandomItems(ItemGroupType group)
    {
        var result = new Dictionary<ItemSetupValues, int>();
        int act = BalanceContext.CurrentAct();
        var row = _groups.Find(ItemRandomSetup, group);
        if (row == null) return result;
        // the group's first row decides: act 0 serves every act, otherwise the row of the current act
        if (row.Act != 0)
        {
            row = _groupActs.Find(ItemRandomSetup, (group, act));
            if (row == null) return result;
        }
        if (row.Items.Count == 0 || row.Items.Sum(i => Math.Max(0, i.Weight)) == 0)
        {
            Log.Error($"Item group {group} (act {row.Act}) has no item to draw");
            return result;
        }
        var random = BalanceContext.Random;
        var item = row.Items[random.GetRandomItemIndex(row.Items)];
        int amount = row.Max <= row.Min ? row.Min : random.Range(row.Min, row.Max);
        result.Add(item, amount);
        return result;
    }
}
