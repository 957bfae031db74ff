using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Rendering;
using Lodestar.Foundation.Interface;

namespace Lodestar.UI.Foundation.Interface;

/// <summary>The game's named colour sets of buttons, panels and texts; widgets pick theirs by set name.</summary>
[ContentType("uiTheme")]
public sealed class UITheme : DataAsset
{
    public enum ButtonColorSetName
    {
        Primary = 0,
        Secondary = 1,
        Disabled = 2,
        Reward = 3,
    }

    public enum PanelColorSetName
    {
        Primary = 0,
        Secondary = 1,
        Disabled = 2,
    }

    public enum TextColorSetName
    {
        Normal = 0,
        Header = 1,
        Description = 2,
        Requirement = 3,
        Error = 4,
        Positive = 5,
        Dark = 6,
        Darker = 7,
    }

    public ButtonColorSet[] buttonColorSets = Array.Empty<ButtonColorSet>();

    public PanelColorSet[] panelColorSets = Array.Empty<PanelColorSet>();

    public TextColorSet[] textColorSets = Array.Empty<TextColorSet>();

    /// <summary>The first set of that name; raises when the theme has none (a wiring fault).</summary>
    public ButtonColorSet GetButtonColorSet(ButtonColorSetName name)
    {
        foreach (ButtonColorSet set in buttonColorSets)
        {
            if (set.setName == name)
            {
                return set;
            }
        }
        throw new InvalidOperationException("Could not find button color set " + Enum.GetName(name));
    }

    /// <summary>The first set of that name; raises when the theme has none (a wiring fault).</summary>
    public PanelColorSet GetPanelColorSet(PanelColorSetName name)
    {
        foreach (PanelColorSet set in panelColorSets)
        {
            if (set.setName == name)
            {
                return set;
            }
        }
        throw new InvalidOperationException("Could not find panel color set " + Enum.GetName(name));
    }

    /// <summary>The first set of that name; raises when the theme has none (a wiring fault).</summary>
    public TextColorSet GetTextColorSet(TextColorSetName name)
    {
        foreach (TextColorSet set in textColorSets)
        {
            if (set.setName == name)
            {
                return set;
            }
        }
        throw new InvalidOperationException("Could not find text color set " + Enum.GetName(name));
    }

    /// <summary>
    /// Every way the theme breaks the one-set-per-name rule, one text each ("lacks the text color set Dark",
    /// "lists the button color set Reward twice"); empty for a whole theme.
    /// </summary>
    public List<string> FindMissingOrRepeatedSets()
    {
        List<string> faults = new();
        Check(faults, "button", buttonColorSets, s => s.setName);
        Check(faults, "panel", panelColorSets, s => s.setName);
        Check(faults, "text", textColorSets, s => s.setName);
        return faults;
    }

    private static void Check<TSet, TName>(List<string> faults, string kind, TSet[]? sets, Func<TSet, TName> nameOf)
        where TName : struct, Enum
    {
        foreach (TName name in Enum.GetValues<TName>())
        {
            int count = 0;
            foreach (TSet set in sets ?? Array.Empty<TSet>())
            {
                if (set is not null && EqualityComparer<TName>.Default.Equals(nameOf(set), name))
                {
                    count++;
                }
            }
            if (count == 0)
            {
                faults.Add("lacks the " + kind + " color set " + Enum.GetName(name));
            }
            else if (count > 1)
            {
                faults.Add("lists the " + kind + " color set " + Enum.GetName(name) + (count == 2 ? " twice" : " " + count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " times"));
            }
        }
    }

    public sealed class ButtonColorSet
    {
        public ButtonColorSetName setName;

        public Color borderColor;

        public Color backgroundColor;
    }

    public sealed class PanelColorSet
    {
        public PanelColorSetName setName;

        public Color outerBorderColor;

        public Color innerBorderColor;

        public Color backgroundColor;
    }

    public sealed class TextColorSet
    {
        public TextColorSetName setName;

        public Color normalColor;

        public Color disabledColor;
    }
}

/// <summary>Hands out the game's one theme.</summary>
public interface IUIThemeService : IService
{
    UITheme GetTheme();
}

[ContentType("uiThemeServiceLocator")]
public sealed class UIThemeServiceLocator : ServiceLocator<IUIThemeService>
{
}
