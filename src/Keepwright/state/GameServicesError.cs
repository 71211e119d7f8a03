namespace Keepwright.State;

public enum GameServicesError
{
    None = 0,
    GameServicesAreNotInitialized = 1,
}
