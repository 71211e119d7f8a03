namespace Keepwright.Economy;

/// <summary>The shared shape of the economy's containers (buildings, boosts, workers, talents, offers).</summary>
public interface IModelsContainer
{
    void Start();
    void Update(float deltaTime);
    /// <summary>Empties the saved list for a new game.</summary>
    void Clear();
}
