using System;
using Engine.Content;
using Engine.Scenes;
using Lodestar.UI.QualityStars.Interface;

namespace Lodestar.UI.QualityStars.Implementation;

/// <summary>
/// Stars for a count: 5 is one gold star, 4 one silver star; below that bronze stars, one per count,
/// or the one-star and two-star pictures where the widget has them.
/// </summary>
[ContentType("uiQualityStars")]
public sealed class UIQualityStars : Behaviour, IUIQualityStars
{
    public SceneObject? oneStar;

    /// <summary>Exactly two objects when the widget has a two-star picture.</summary>
    public SceneObject[] twoStars = Array.Empty<SceneObject>();

    public SceneObject[] bronzeStars = Array.Empty<SceneObject>();

    public SceneObject[] silverStars = Array.Empty<SceneObject>();

    public SceneObject[] goldStars = Array.Empty<SceneObject>();

    public void SetNumStars(int numStars)
    {
        if (numStars >= 4)
        {
            SetAll(bronzeStars, false);
            SetAll(silverStars, numStars == 4);
            SetAll(goldStars, numStars == 5);
            return;
        }
        if (numStars == 2 && twoStars.Length == 2)
        {
            oneStar?.SetActive(false);
            SetAll(twoStars, true);
            SetAll(bronzeStars, false);
        }
        else if (numStars == 1 && oneStar is not null)
        {
            oneStar.SetActive(true);
            SetAll(twoStars, false);
            SetAll(bronzeStars, false);
        }
        else
        {
            for (int i = 0; i < bronzeStars.Length; i++)
            {
                bronzeStars[i]?.SetActive(i < numStars);
            }
        }
        SetAll(silverStars, false);
        SetAll(goldStars, false);
    }

    private static void SetAll(SceneObject[] objects, bool active)
    {
        foreach (SceneObject star in objects)
        {
            star?.SetActive(active);
        }
    }
}
