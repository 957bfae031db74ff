using Engine.Content;
using Lodestar.Foundation.Interface;

namespace Lodestar.UI.QualityStars.Interface;

/// <summary>A hero's star count or tier, 1 to 5, shown with bronze, silver and gold stars.</summary>
public interface IUIQualityStars
{
    void SetNumStars(int numStars);
}

[ContentType("uiQualityStarsReference")]
public sealed class UIQualityStarsReference : ComponentReference<IUIQualityStars>
{
}
