using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;

namespace Keepwright.State;

public static partial class GameSave
{
    // an imported earlier save is deleted only once a document holding it has been stored
    private static bool _legacyImportPending;

    /// <summary>The key of the earlier binary save holds a text.</summary>
    public static bool Exists() => !string.IsNullOrEmpty(Store.GetString(META_KEY));

    /// <summary>Reads <paramref name="json"/>, or the text under "meta" when it is empty; throws when it cannot.</summary>
    public static MetaByteSnapshot LoadMetaSnapshot(string json)
    {
        if (string.IsNullOrEmpty(json)) json = Store.GetString(META_KEY);
        return FieldJson.FromJson<MetaByteSnapshot>(json);
    }

    /// <summary>
    /// Reads the earlier save (version 0) into the record and the containers through the steps of the
    /// save format; false (logged) when nothing was applied.
    /// </summary>
    public static bool ReadSaveTo(GameData gameData, string json)
    {
        try
        {
            Migrate(json, 0, gameData);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(string.Format("{0}", e));
            return false;
        }
    }

    // the step from version 0 reads straight into the models: as a document the save would load by other rules
    private static string? ReadEarlierSave(string json, GameData record)
    {
        var snapshot = LoadMetaSnapshot(json);
        Parts.ReadEarlierSave(record, snapshot.Data);
        return null;
    }

    public static void ClearOldSave() => Store.DeleteKey(META_KEY);

    /// <summary>
    /// The import step of the earlier save (the loader's chain does not run it): the earlier save is
    /// read into the registered models unless the reset switch is on; a record without a finished
    /// tutorial, or a save that cannot be read, starts a new game. "meta" is deleted once a document
    /// holding the import has been stored. Saving is allowed from the end of this step on.
    /// </summary>
    public static bool LoadSavePreviewVersion(Action newGame)
    {
        Log.Info(string.Format("Load time: {0} ms, finish time: {1} ms",
            (long)(Time.RealtimeSinceStartup * 1000), (long)(Time.TimeSinceStart * 1000)));
        var data = ModelManager.Get<GameData>();
        if (!ResetSaveSwitch && data != null && Exists() && ReadSaveTo(data, string.Empty)
            && data.HasFlag(MetaFlag.TutorialFinished))
        {
            _legacyImportPending = true;
            OpenGate();
            return true;
        }
        newGame();
        OpenGate();
        return false;
    }

    private static void DropImportedLegacySave(IPreferenceStore store)
    {
        store.DeleteKey(META_KEY);
        if (!store.Save()) return;
        _legacyImportPending = false;
        Log.Info("The earlier save was imported into the save document and deleted");
    }
}
