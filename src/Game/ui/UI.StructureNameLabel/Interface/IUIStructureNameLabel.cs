/*
 * Gives a floating structure label an interface for choosing its structure, and a content
 * reference type to point at such a label.
 */
using Engine.Content;
using Lodestar.Base.Instance.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.UI.Floater.Interface;

namespace UI.StructureNameLabel.Interface;

/// <summary>The selected structure's name and level, over the structure.</summary>
public interface IUIStructureNameLabel : IUIFloater, IEngineObject
{
    /// <summary>
    /// Null is allowed and leaves the last shown texts.
    /// </summary>
    void SetStructureInstance(IStructureInstance? structureInstance);
}

[ContentType("uiStructureNameLabelReference")]
public sealed class UIStructureNameLabelReference : ComponentReference<IUIStructureNameLabel>
{
}
