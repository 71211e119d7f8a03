namespace Keepwright.Core;

public enum MusicTypes
{
    None = 0,
    Meta = 1,
    Battle = 2,
    /// <summary>Declared for the catalogue; nothing plays it.</summary>
    Timer = 3,
}

public enum SoundTypes
{
    Button = 0,
    Timer = 1,
    Reward = 2,
    ReceiveCoins = 3,
    SwordSwing = 4,
    /// <summary>A silent button: None is 5, not 0.</summary>
    None = 5,
}
