using System.Globalization;
using System.Text;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.World;

/// <summary>The summaries of the five save slots shown by the menu, and the slot folders themselves.</summary>
public class CSavesManager : Component
{
    public const string InfoFileName = "info.json";

    public GameObject? savesMenu;
    public GameObject? sureToOverrideSave;
    public GameObject? saveButton01;
    public GameObject? saveButton02;
    public GameObject? saveButton03;
    public GameObject? saveButton04;
    public GameObject? saveButton05;
    public Text? saveButtonDateText01;
    public Text? saveButtonDateText02;
    public Text? saveButtonDateText03;
    public Text? saveButtonDateText04;
    public Text? saveButtonDateText05;
    public Text? saveButtonDaysText01;
    public Text? saveButtonDaysText02;
    public Text? saveButtonDaysText03;
    public Text? saveButtonDaysText04;
    public Text? saveButtonDaysText05;
    public Image? saveButtonPlayerImage01;
    public Image? saveButtonPlayerImage02;
    public Image? saveButtonPlayerImage03;
    public Image? saveButtonPlayerImage04;
    public Image? saveButtonPlayerImage05;
    public GameObject? saveButtonDelete01;
    public GameObject? saveButtonDelete02;
    public GameObject? saveButtonDelete03;
    public GameObject? saveButtonDelete04;
    public GameObject? saveButtonDelete05;
    public SaveBaseInfoJSON? save01;
    public SaveBaseInfoJSON? save02;
    public SaveBaseInfoJSON? save03;
    public SaveBaseInfoJSON? save04;
    public SaveBaseInfoJSON? save05;

    private static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>The slot of the running game: the menu's choice, else slot 1.</summary>
    public static int CurrentSlot => CMainMenu.Instance.IsAlive() ? CMainMenu.Instance!.selectedSave : 1;

    /// <summary>"/Save_0" + n + "/" under the persistent data folder.</summary>
    public static string SlotFolder(int saveSlotID) =>
        Application.PersistentDataPath + "/Save_0" + saveSlotID.ToString(CultureInfo.InvariantCulture) + "/";

    /// <summary>The slot folder, made when missing; null (logged) when it cannot be made.</summary>
    public static string? EnsureSlotFolder(int saveSlotID)
    {
        var folder = SlotFolder(saveSlotID);
        try
        {
            Directory.CreateDirectory(folder);
            return folder;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Save folder " + folder + " could not be made: " + ex.Message);
            return null;
        }
    }

    /// <summary>The slot's summary, or none when it has no (readable) "info.json".</summary>
    public SaveBaseInfoJSON? LoadSaveInfo(int saveSlotID)
    {
        var path = SlotFolder(saveSlotID) + InfoFileName;
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            return JsonRecords.FromJson<SaveBaseInfoJSON>(File.ReadAllText(path, Utf8))
                ?? throw new JsonRecordException("$", "the summary is null");
        }
        catch (Exception ex) when (ex is JsonRecordException or IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot read the slot summary " + path + ": " + ex.Message);
            return null;
        }
    }

    public void LoadSaves()
    {
        save01 = LoadSaveInfo(1);
        save02 = LoadSaveInfo(2);
        save03 = LoadSaveInfo(3);
        save04 = LoadSaveInfo(4);
        save05 = LoadSaveInfo(5);
    }

    /// <summary>Writes the slot summary through a temporary file renamed over the old one.</summary>
    public void SaveBaseInfo(int saveSlotID, int skinID, int worldID, int daysSurvived)
    {
        var folder = EnsureSlotFolder(saveSlotID);
        if (folder == null)
        {
            return;
        }

        var path = folder + InfoFileName;
        var temp = path + ".tmp";
        var text = JsonRecords.ToJson(new SaveBaseInfoJSON { skinID = skinID, worldID = worldID, daysSurvived = daysSurvived });
        try
        {
            File.WriteAllText(temp, text, Utf8);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Slot summary " + path + " could not be written: " + ex.Message);
        }
    }

    /// <summary>Deletes one island's world archive in a slot; an unknown island deletes nothing and refreshes
    /// the summaries.</summary>
    public void DeleteWorldSaveAtSlot(int saveSlotID, int worldID)
    {
        var folder = EnsureSlotFolder(saveSlotID);
        var islands = CGameManager.manager?.worldsManager;
        var island = islands.IsAlive() ? islands!.GetWorld(worldID) : null;
        if (island == null)
        {
            LoadSaves();
            return;
        }

        if (folder == null)
        {
            return;
        }

        var path = folder + CWorld.WorldFileNameFor(island.world.IsAlive() ? island.world!.worldName : "") + ".zip";
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("World save " + path + " could not be deleted: " + ex.Message);
        }
    }
}
