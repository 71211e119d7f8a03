using Keepwright.Engine.Storage;

namespace Keepwright.State;

/// <summary>The earlier save: the whole state as one byte array, kept as JSON under "meta".</summary>
[Serializable]
public class MetaByteSnapshot
{
    public byte[] Data = [];
    [NonSerialized] private GameData? _gameData;

    /// <summary>
    /// On first use, a new record read from <see cref="Data"/> (its own fields only; the registered
    /// containers are not touched); afterwards the same record. Throws when the data cannot be read.
    /// </summary>
    public GameData GameData => _gameData ??= GameSave.Parts.ReadEarlierRecord(Data);
}
