using Keepwright.Core;

namespace Keepwright.State;

/// <summary>
/// One part of the save document beside the player record: the text it is stored under, its name in
/// <see cref="SaveSnapshot.Problems"/>, the type its text is read as, whether a document without it is
/// broken, and the live object that is written.
/// </summary>
public sealed record SavePart(string Key, string Name, Type Type, bool Required, Func<object?> Live)
{
    /// <summary>The registered model of the type is written; null when none is registered.</summary>
    public static SavePart Of<T>(string key, string name, bool required) where T : BaseModel
        => new(key, name, typeof(T), required, static () => ModelManager.Get<T>());
}

/// <summary>
/// What the save takes from the layers above it, chosen by the application: the parts of the document in
/// its order, how a read document reaches the live models, and the reader of the earlier binary save.
/// </summary>
public interface ISaveParts
{
    /// <summary>The parts in the order of <see cref="SaveSnapshot.PartKeys"/>.</summary>
    IReadOnlyList<SavePart> Parts { get; }

    /// <summary>
    /// Copies every part of a read document into its live model (the record is already copied); a part
    /// that cannot be copied is listed in the snapshot's problems. False when the economy could not be
    /// restored: the document must not be saved over.
    /// </summary>
    bool CopyIntoModels(SaveSnapshot snapshot);

    /// <summary>
    /// Reads the earlier binary save into the record and the registered containers: the whole array first,
    /// and only a complete read changes anything. Throws when it cannot be read.
    /// </summary>
    void ReadEarlierSave(GameData record, byte[] data);

    /// <summary>A new record read from the earlier binary save, its own fields only; throws when it cannot be read.</summary>
    GameData ReadEarlierRecord(byte[] data);
}
