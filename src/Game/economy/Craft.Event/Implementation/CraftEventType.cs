using Craft.Event.Interface;
using Engine.Content;

namespace Craft.Event.Implementation;

/// <summary>A kind of craft event, authored as a data asset (content/assets/craft-event-types); its identifier is its name.</summary>
[ContentType("craftEventType")]
public sealed class CraftEventType : DataAsset, ICraftEventType
{
    public string GetIdentifier() => name;
}
