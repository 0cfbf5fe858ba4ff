using System.Buffers;
using System.Security;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tidewrack.Engine;

namespace Tidewrack.Game.Services;

/// <summary>Where analytics, tracker, advert and push calls end up on a desktop build with none of those services: one
/// JSON line per call, appended to "analytics.jsonl" in the persistent data folder. Lines are written when a call
/// is made, never per frame. A failed write is logged once and the game goes on without the line.</summary>
public sealed class AnalyticsJournal : IEngineSystem
{
    public const string FileName = "analytics.jsonl";

    private static readonly byte[] NewLine = [(byte)'\n'];

    private readonly ArrayBufferWriter<byte> buffer = new(128);
    private readonly Utf8JsonWriter json;
    private bool failureLogged;

    public AnalyticsJournal(string folder)
    {
        FilePath = Path.Combine(folder, FileName);
        // Readable lines: quotes as \" and letters of any language as they are.
        json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    /// <summary>The journal of the running engine.</summary>
    public static AnalyticsJournal Current =>
        Tidewrack.Engine.Engine.Current.GetOrAddSystem(static e => new AnalyticsJournal(e.PersistentDataPath));

    public string FilePath { get; }

    /// <summary>The device side of the maker's event tracker. Without one the tracker's events become
    /// {"tracker":...} lines.</summary>
    public Action<string>? TrackerBridge { get; set; }

    /// <summary>{"event":NAME}</summary>
    public void WriteEvent(string name) => WriteOne("event", name);

    /// <summary>{"event":"death","days":3,"food":13,"water":40,"night":true}</summary>
    public void WriteDeath(int days, int food, int water, bool night)
    {
        Begin();
        json.WriteString("event", "death");
        json.WriteNumber("days", days);
        json.WriteNumber("food", food);
        json.WriteNumber("water", water);
        json.WriteBoolean("night", night);
        End();
    }

    /// <summary>The device side of the advert and statistics SDK. Without one its calls become {"sdk":...} lines.</summary>
    public Action<string>? AdvertBridge { get; set; }

    /// <summary>{"sdk":CALL}, a call of the advert and statistics SDK written as its name and arguments.</summary>
    public void WriteSdkCall(string call) => WriteOne("sdk", call);

    /// <summary>{"tracker":NAME}</summary>
    public void WriteTracker(string name) => WriteOne("tracker", name);

    /// <summary>{"push":"init","appId":ID,"inFocus":"notification"}: the push client started with the game's id,
    /// notifications that arrive while the game is in front shown as ordinary ones.</summary>
    public void WritePushInit(string appId)
    {
        Begin();
        json.WriteString("push", "init");
        json.WriteString("appId", appId);
        json.WriteString("inFocus", "notification");
        End();
    }

    /// <summary>A call to an outside service: to its device side when there is one, else as a {KIND:TEXT} line.</summary>
    public void Deliver(Action<string>? device, string kind, string text)
    {
        if (device != null)
        {
            device(text);
        }
        else
        {
            WriteOne(kind, text);
        }
    }

    private void WriteOne(string key, string value)
    {
        Begin();
        json.WriteString(key, value);
        End();
    }

    private void Begin()
    {
        buffer.ResetWrittenCount();
        json.Reset(buffer);
        json.WriteStartObject();
    }

    private void End()
    {
        json.WriteEndObject();
        json.Flush();
        try
        {
            // An append-only journal: a run killed mid-write loses at most its last line, nothing before it.
            using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file.Write(buffer.WrittenSpan);
            file.Write(NewLine);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException)
        {
            if (!failureLogged)
            {
                failureLogged = true;
                Log.Error("Analytics events cannot be written to " + FilePath + ": " + ex.Message + " (further failures are not logged)");
            }
        }
    }
}
