using Engine.Content;
using Lodestar.Foundation.Interface;

namespace Lodestar.World.Interface;

/// <summary>Points at a world blueprint; also marks a world's root, under which its effects are made.</summary>
[ContentType("worldReference")]
public sealed class WorldReference : ComponentReference<IWorld>
{
}
