using Engine.Content;
using Engine.Scenes;
using FloodfillLighting.Interface;

namespace FloodfillLighting.Implementation;

/// <summary>A light source on a placed object (or on its data definition, from which creation copies it).</summary>
[ContentType("floodfillLightSource")]
public sealed class FloodfillLightSource : Behaviour, IFloodfillLightSource
{
    public int intensity;

    public FloodfillLightImpedanceType attenuation;

    public int GetIntensity() => intensity;

    public int GetAttenuation() => FloodfillLightConstants.ImpedanceFromType(attenuation);
}

/// <summary>An obstacle to light on a placed object or a terrain tile.</summary>
[ContentType("floodfillLightObstacle")]
public sealed class FloodfillLightObstacle : Behaviour, IFloodfillLightObstacle
{
    public FloodfillLightImpedanceType impedance;

    public bool trapsLight;

    public int GetImpedance() => FloodfillLightConstants.ImpedanceFromType(impedance);

    public bool TrapsLight() => trapsLight;
}

/// <summary>Marks an object whose cell carries light on without loss.</summary>
[ContentType("floodfillLightConductor")]
public sealed class FloodfillLightConductor : Behaviour, IFloodfillLightConductor
{
}

/// <summary>
/// The definition of a fixed object of a board's light grid that carries light components (the Landing
/// Lantern): its markers make it afresh at every load, and it never moves.
/// </summary>
[ContentType("floodfillLightFixture")]
public sealed class FloodfillLightFixture : Lodestar.Grids.Placement.Implementation.GridPlacementObjectData
{
    public override bool CanBeMoved() => false;
}
