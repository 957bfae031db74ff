/*
 * Shapes a square or oblong footprint marker and recolours it as a structure is moved. Initialize
 * scales the footprint and hands each arrow to Place, while SetPositionValidity repaints the
 * renderers that OnCreate gathered. Any Transform left unset is skipped, so a partial marker still
 * works.
 */
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;

namespace Lodestar.Base.Instance.Implementation;

/// <summary>A structure's footprint with four arrows, tinted by whether the spot under it is valid.</summary>
[ContentType("structureMoveIndicator")]
public sealed class StructureMoveIndicator : Behaviour
{
    public Color validPositionColor = Color.White;
    public Color invalidPositionColor = Color.White;
    public Transform? westArrow;
    public Transform? northArrow;
    public Transform? eastArrow;
    public Transform? southArrow;
    public Transform? gridFootprint;

    /// <summary>
    /// Filled once in OnCreate; a renderer added below this object afterwards is not tinted.
    /// </summary>
    private MeshRenderer[] meshRenderers = [];

    public bool isPositionValid { get; private set; }

    /// <summary>Scales the footprint to the size and stands the arrows 0.8 outside its edges.</summary>
    public void Initialize((int x, int y) gridSize)
    {
        if (gridFootprint is not null)
        {
            gridFootprint.localScale = new System.Numerics.Vector3(gridSize.x, 1f, gridSize.y);
        }
        // Dividing by 2f keeps the half cell of odd sizes: a 3 by 2 footprint puts west and east
        // at x -2.3 and 2.3, north and south at z 1.8 and -1.8.
        Place(westArrow, -0.8f - gridSize.x / 2f, 0f);
        Place(northArrow, 0f, gridSize.y / 2f + 0.8f);
        Place(eastArrow, gridSize.x / 2f + 0.8f, 0f);
        Place(southArrow, 0f, -0.8f - gridSize.y / 2f);
    }

    public void SetPositionValidity(bool valid)
    {
        // Only a change of validity repaints, so repeated calls with the same value cost nothing.
        if (valid == isPositionValid)
        {
            return;
        }
        isPositionValid = valid;
        foreach (MeshRenderer renderer in meshRenderers)
        {
            renderer.material.color = valid ? validPositionColor : invalidPositionColor;
        }
    }

    protected override void OnCreate() => meshRenderers = sceneObject.GetComponentsInChildren<MeshRenderer>(true);

    private static void Place(Transform? arrow, float x, float z)
    {
        if (arrow is not null)
        {
            arrow.localPosition = new System.Numerics.Vector3(x, 0f, z);
        }
    }
}
