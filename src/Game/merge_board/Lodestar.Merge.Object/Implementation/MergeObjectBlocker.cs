using Engine.Content;
using Engine.Scenes;
using Lodestar.Merge.Object.Interface;

namespace Lodestar.Merge.Object.Implementation;

/// <summary>Marks a terrain cell that board objects cannot occupy; terrain tiles copy it onto their instances.</summary>
[ContentType("mergeObjectBlocker")]
public sealed class MergeObjectBlocker : Behaviour, IMergeObjectBlocker
{
    public bool isAccessibleToAvatars;

    public bool IsAccessibleToAvatars() => isAccessibleToAvatars;
}
