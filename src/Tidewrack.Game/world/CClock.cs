using Tidewrack.Engine;

namespace Tidewrack.Game.World;

/// <summary>The HUD clock dial: twelve segments coloured night, evening and day, and a hand the game hour turns,
/// 15° an hour and 0° at hour 1. Segments are interface pictures, so the dial reads the same by night; a
/// segment takes the colour and picture of the material it is given.</summary>
public class CClock : Component
{
    public const int SegmentCount = 12;

    public GameObject? clockTimeRotator;
    public List<Image> timeSegmetRenderers = new();
    public Material? nightMaterial;
    public Material? eveningMaterial;
    public Material? dayMaterial;

    [NotCopied]
    private readonly Material?[] applied = new Material?[SegmentCount];

    /// <summary>The material segment <paramref name="index"/> shows, or none yet.</summary>
    public Material? SegmentMaterial(int index) => index >= 0 && index < SegmentCount ? applied[index] : null;

    /// <summary>Night on every listed segment, evening on the one before the first and the one after the last.</summary>
    public void SetNightHours(IReadOnlyList<int> hours)
    {
        if (hours == null || hours.Count == 0)
        {
            return;
        }

        foreach (var hour in hours)
        {
            Paint(hour, nightMaterial);
        }

        var before = hours[0] - 1;
        var after = hours[hours.Count - 1] + 1;
        Paint(before < 0 ? SegmentCount - 1 : before, eveningMaterial);
        Paint(after > SegmentCount - 1 ? 0 : after, eveningMaterial);
    }

    public void SetDayHours(IReadOnlyList<int> hours)
    {
        foreach (var hour in hours ?? Array.Empty<int>())
        {
            Paint(hour, dayMaterial);
        }
    }

    /// <summary>The hand for game hour <paramref name="time"/>: (2 × time − 2) × 7.5 degrees about its z axis.</summary>
    public void SetTime(float time)
    {
        if (clockTimeRotator.IsAlive())
        {
            clockTimeRotator!.Transform.LocalRotation = Quat.Euler(0f, 0f, (2f * time - 2f) * 7.5f);
        }
    }

    private void Paint(int index, Material? material)
    {
        if (index < 0 || index >= SegmentCount)
        {
            Log.Error("CClock on '" + GameObject.Name + "': the dial has no segment " + index + ".");
            return;
        }

        applied[index] = material;
        var segment = index < timeSegmetRenderers.Count ? timeSegmetRenderers[index] : null;
        if (material == null || !segment.IsAlive())
        {
            return;
        }

        segment!.Color = material.Color;
        segment.Texture = material.MainTexture;
    }
}
