namespace Tidewrack.Game;

/// <summary>Marker for the game's assembly, so scene loaders can find its component types.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
