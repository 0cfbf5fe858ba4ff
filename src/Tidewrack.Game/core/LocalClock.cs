using System.Globalization;

namespace Tidewrack.Game.Core;

/// <summary>The device's local date and time, and the one text form in which the game stores it (boosters
/// bought in the shop). The text form does not depend on the device's culture, so a date written under one
/// language setting reads back under another.</summary>
public static class LocalClock
{
    private static DateTime? fixedNow;
    private static Tidewrack.Engine.Engine? fixedFor;

    /// <summary>Now, or the time a test set for the running engine.</summary>
    public static DateTime Now =>
        fixedNow.HasValue && Tidewrack.Engine.Engine.HasCurrent && ReferenceEquals(fixedFor, Tidewrack.Engine.Engine.Current)
            ? fixedNow.Value
            : DateTime.Now;

    /// <summary>Holds <see cref="Now"/> at a time while the current engine runs; null lets the device's clock go on.</summary>
    public static void SetNow(DateTime? now)
    {
        fixedNow = now;
        fixedFor = Tidewrack.Engine.Engine.HasCurrent ? Tidewrack.Engine.Engine.Current : null;
    }

    /// <summary>ISO 8601 without a zone: "2025-03-01T14:05:09".</summary>
    public static string Format(DateTime time) => time.ToString("s", CultureInfo.InvariantCulture);

    /// <summary>Reads the ISO form and the invariant form stamps were written in before ("03/01/2025 14:05:09").</summary>
    public static bool TryParse(string? text, out DateTime time) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);
}
