using Engine.Content;
using Engine.Hosting;
using Engine.Mathematics;
using Lodestar.Foundation.Interface;
using Lodestar.Grids.Foundation.Interface;

namespace FloodfillLighting.Interface;

/// <summary>Names both an obstacle's impedance and a source's attenuation.</summary>
public enum FloodfillLightImpedanceType
{
    None = 0,
    ClearTerrain = 1,
    SmallObstacle = 2,
    NormalObstacle = 3,
    ChestAttenuation = 4,
    NumTypes = 5,
}

/// <summary>The fixed numbers of the light field.</summary>
public static class FloodfillLightConstants
{
    /// <summary>The lowest light of a fully lit cell.</summary>
    public const int fullyLitIntensity = 11;

    /// <summary>The brightness of an object by the light of its cell, 0 to 11 and above: at most half while partly lit, full at full light.</summary>
    public static readonly float[] intensityValues = [0f, 0.05f, 0.10f, 0.15f, 0.20f, 0.25f, 0.30f, 0.35f, 0.40f, 0.45f, 0.50f, 1f];

    public const string UnknownImpedanceTypeFormat = "Unknown impedance type {0}";

    /// <summary>The light lost per cell for a type; 0, with an information line in the log, for a type outside ClearTerrain..ChestAttenuation.</summary>
    public static int ImpedanceFromType(FloodfillLightImpedanceType type)
    {
        switch (type)
        {
            case FloodfillLightImpedanceType.ClearTerrain:
            case FloodfillLightImpedanceType.SmallObstacle:
                return 2;
            case FloodfillLightImpedanceType.NormalObstacle:
            case FloodfillLightImpedanceType.ChestAttenuation:
                return 3;
            default:
                GameHost.Current?.log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, UnknownImpedanceTypeFormat, type.ToString()));
                return 0;
        }
    }
}

/// <summary>Light that starts on the cell of the object carrying it.</summary>
public interface IFloodfillLightSource
{
    int GetIntensity();

    /// <summary>The light lost per cell it spreads over, from the attenuation type.</summary>
    int GetAttenuation();
}

/// <summary>Takes light from what leaves its cell; may trap it there.</summary>
public interface IFloodfillLightObstacle
{
    int GetImpedance();

    bool TrapsLight();
}

/// <summary>A cell carrying one passes light on without loss.</summary>
public interface IFloodfillLightConductor
{
}

/// <summary>
/// The integer light field of the loaded merge level; recomputed whole at load and after each removal.
/// Cells are grid coordinates, in the reveal events too. Asked before the first level load, it answers
/// 0 and not fully lit.
/// </summary>
public interface IFloodfillLightMap
{
    /// <summary>Sets up an empty field for a newly loaded level.</summary>
    void Initialize(IGrid terrainGrid, IGrid lightGrid, IGrid objectGrid);

    /// <summary>Recomputes the whole field.</summary>
    void CalculateLight();

    /// <summary>The light of a cell; 0 outside the map, where there is no terrain, and before the first level load.</summary>
    int GetLight(int x, int z);

    /// <summary>True at light 11 or more; false before the first level load.</summary>
    bool IsFullyLit(Vector2Int coordinate);
}

[ContentType("floodfillLightSourceReference")]
public sealed class FloodfillLightSourceReference : ComponentReference<IFloodfillLightSource>
{
}

[ContentType("floodfillLightObstacleReference")]
public sealed class FloodfillLightObstacleReference : ComponentReference<IFloodfillLightObstacle>
{
}

[ContentType("floodfillLightConductorReference")]
public sealed class FloodfillLightConductorReference : ComponentReference<IFloodfillLightConductor>
{
}

[ContentType("floodfillLightMapReference")]
public sealed class FloodfillLightMapReference : ComponentReference<IFloodfillLightMap>
{
}
