namespace Keepwright.State;

/// <summary>
/// The model's own start and frame: the act's map is filled at start, and nothing updates while the game
/// loads, is in the background or credits offline time.
/// </summary>
public partial class GameModel
{
    private const MetaFlag PAUSING_FLAGS = MetaFlag.Loading | MetaFlag.Background | MetaFlag.CalculatingOffline;

    public override void Start()
    {
        MapViewContainer?.FillMap(Data.CurrentAct);
        base.Start();
    }

    public override void Update(float deltaTime)
    {
        if ((Data.Flags & PAUSING_FLAGS) != 0) return;
        base.Update(deltaTime);
    }
}
