namespace Tidewrack.Game.Crafting;

/// <summary>How hard a lock is: the speed and catch range of each of the four sliders.</summary>
public sealed class CLokerParameters
{
    public float speed_1 = 0.05f;
    public float speed_2 = 0.05f;
    public float speed_3 = 0.05f;
    public float speed_4 = 0.05f;
    public float range_1 = 0.25f;
    public float range_2 = 0.25f;
    public float range_3 = 0.25f;
    public float range_4 = 0.25f;
}
