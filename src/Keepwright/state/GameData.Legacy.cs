namespace Keepwright.State;

public partial class GameData
{
    /// <summary>
    /// Reads the earlier binary save into this record and the registered containers through the save's
    /// registered reader. The whole array is read first; only a complete read empties the wallet, the
    /// quest statuses and the containers and fills them. Throws <see cref="LegacySaveException"/>,
    /// changing nothing, when it cannot be read.
    /// </summary>
    public void Deserialize(MetaByteSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        GameSave.Parts.ReadEarlierSave(this, snapshot.Data);
    }
}
