namespace Keepwright.State;

/// <summary>The wallet's currencies; member names are also icon keys and the first word of currency reward texts.</summary>
public enum CurrencyTypes : byte
{
    None = 0,
    Soft = 1,
    Potion = 2,
    Energy = 3,
    Hard = 4,
    Skull = 5,
    Building1001_1 = 6,
    Building1001_2 = 7,
    Building1001_3 = 8,
    Building1001_4 = 9,
    Building1001_5 = 10,
}
