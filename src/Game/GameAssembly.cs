namespace Lodestar;

/// <summary>Marker for the game's assembly, used to find its content types.</summary>
public static class GameAssembly
{
}
