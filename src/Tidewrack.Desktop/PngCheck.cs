using Tidewrack.Engine;

namespace Tidewrack.Desktop;

/// <summary>Tells whether a PNG file holds more than one colour (the smoke test's check).</summary>
public static class PngCheck
{
    /// <summary>0 when the picture has several colours; 1 with a message otherwise.</summary>
    public static int Run(string path)
    {
        try
        {
            var (w, h, rgba) = PngReader.Decode(File.ReadAllBytes(path));
            var seen = new HashSet<uint>();
            for (var i = 0; i + 3 < rgba.Length && seen.Count < 1000; i += 4)
            {
                seen.Add(BitConverter.ToUInt32(rgba, i));
            }

            if (seen.Count < 2)
            {
                Console.Error.WriteLine($"{path}: {w} × {h}, one flat colour");
                return 1;
            }

            Console.WriteLine($"{path}: {w} × {h}, {seen.Count}{(seen.Count >= 1000 ? "+" : "")} colours");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{path}: {ex.Message}");
            return 1;
        }
    }
}
