/*
 * Tests the licences popup against the files it has to cover, and the permissions screen's order
 * of events. The popup tests open the shipped blueprint through the popup service and step a frame
 * before reading it. One compares its notices with the asset files, the font licences and the
 * package versions read from the project files; the other works it with simulated pointer clicks.
 * The permissions test needs no popup and simply logs its callbacks in a list.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Foundation;
using Lodestar.UI.Popup.Interface;
using UI.Navigation.Implementation;
using UI.Popup.LicensesPopup.Implementation;
using Xunit;

namespace Game.Tests.UI.Popups;

/// <summary>The shipped licences popup over the game canvas, and the permissions screen.</summary>
public sealed class LicensesAndPermissionsTests : IDisposable
{
    private readonly WidgetCanvas ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The parent of the content folder, where the package list and the src folder are looked up.
    /// </summary>
    private static string Repository => Path.GetDirectoryName(ShippedServicesTests.RepositoryContent())!;

    /// <summary>
    /// The cast makes a test fail at once if the service returns another kind of popup.
    /// </summary>
    private UILicensesPopup Open() =>
        (UILicensesPopup)ui.game.Locate<IUIPopupService>("UIPopupServiceLocator").ShowPopup(ui.game.host.content.LoadBlueprint("blueprints/ui/Licenses Popup"), null)!;

    /// <summary>
    /// Every notice under assets/licenses is listed, one row each in order, with a licence text; the packages
    /// the game ships are named with their versions, each font's licence file is there word for word, and the
    /// runtime's licence and notices are there.
    /// </summary>
    [Fact]
    public void ThePopupListsALicenceForEveryShippedComponent()
    {
        UILicensesPopup popup = Open();
        ui.Step();

        // Turns each file into its content path: "X.asset.json" becomes "assets/licenses/X". The
        // order of Directory.GetFiles is not guaranteed, so both sides are sorted ordinally before
        // they are compared.
        string[] files = Directory.GetFiles(Path.Combine(ShippedServicesTests.RepositoryContent(), "assets", "licenses"), "*.asset.json")
            .Select(f => "assets/licenses/" + Path.GetFileName(f)[..^".asset.json".Length]).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(files, popup.notices.Select(n => n.contentPath).Order(StringComparer.Ordinal));
        // Not sorted, unlike the check above: the rows must follow the order of the notices,
        // because a row's index is used to pick its notice.
        Assert.Equal(popup.notices.Select(n => n.component), popup.GetEntries().Select(e => e.GetComponentInChildren<Text>()!.text));
        // The length check keeps a bare title or link from passing as a licence text; the
        // component name is the failure message.
        Assert.All(popup.notices, n => Assert.True(n.text.Length > 200 && n.license.Length > 0, n.component));

        foreach ((string package, string version) in ShippedPackages())
        {
            Assert.Contains(popup.notices, n => n.component.Contains(package + " " + version, StringComparison.Ordinal));
        }
        foreach (string fontLicence in Directory.GetFiles(Path.Combine(ShippedServicesTests.RepositoryContent(), "fonts"), "*LICENSE*"))
        {
            // Line endings and outer blanks are evened out, so a checkout with Windows line
            // endings still matches; the rest must be equal to the letter.
            string text = File.ReadAllText(fontLicence).Replace("\r\n", "\n", StringComparison.Ordinal).Trim();
            Assert.Contains(popup.notices, n => n.text.Trim() == text);
        }
        Assert.Contains(popup.notices, n => n.component.StartsWith(".NET", StringComparison.Ordinal) && n.license == "MIT" && n.text.Contains(".NET Foundation", StringComparison.Ordinal));
        Assert.Contains(popup.notices, n => n.component.StartsWith(".NET", StringComparison.Ordinal) && n.text.Contains("third-party", StringComparison.Ordinal));
        Assert.Empty(ui.game.errors);
    }

    /// <summary>The first licence shows when the popup opens; a tapped row shows its own from the top; Close hides the popup, gone after the frame.</summary>
    [Fact]
    public void ARowShowsItsLicenceAndCloseHidesThePopup()
    {
        UILicensesPopup popup = Open();
        ui.Step();
        Assert.Equal(0, popup.selectedIndex);
        Assert.Equal(popup.notices[0].text, popup.bodyLabel!.GetText());

        int last = popup.notices.Length - 1;
        // Scrolls to the bottom first, so that the position of 1 found after the tap shows a real
        // return to the top.
        popup.scrollRect!.verticalNormalizedPosition = 0f;
        Click(popup.GetEntries()[last].GetComponent<RectTransform>()!);
        ui.Step();

        Assert.Equal(last, popup.selectedIndex);
        Assert.Equal(popup.notices[last].component + " \u2014 " + popup.notices[last].license, popup.titleLabel!.GetText());
        Assert.Equal(popup.notices[last].text, popup.bodyLabel.GetText());
        Assert.Equal(1f, popup.scrollRect.verticalNormalizedPosition, 3);
        // Without a body taller than the view there would be nothing to scroll, and the position
        // check would prove little.
        Assert.True(popup.bodyLabel.GetComponent<RectTransform>()!.rect.height > popup.scrollRect.viewRect.rect.height, "a long licence scrolls");

        Click(popup.closeButton!.GetComponent<RectTransform>()!);
        ui.Step();
        Assert.True(popup.IsDestroyed());
        Assert.Null(ui.game.Locate<IUIPopupService>("UIPopupServiceLocator").GetTopPopup());
        Assert.Empty(ui.game.errors);
    }

    /// <summary>Show shows the screen, hides it at once and then runs the action, once.</summary>
    [Fact]
    public void ThePermissionsScreenShowsHidesAndCarriesOn()
    {
        UIPermissionsScreen screen = new SceneObject("Permissions").AddComponent<UIPermissionsScreen>();
        List<string> order = new();
        // The listeners are added before Show, since both events are over by the time it returns.
        screen.ListenForShow((_, _) => order.Add("show"));
        screen.ListenForHide((_, _) => order.Add("hide"));

        // The action logs the object's own active flag, so "continue False" shows that the screen
        // was already off when the action ran.
        screen.Show(() => order.Add("continue " + screen.sceneObject.activeSelf));

        Assert.Equal(["show", "hide", "continue False"], order);
    }

    /// <summary>
    /// Presses the middle of the target: a rectangle at x 100 with width 40 is hit at x 120. A
    /// frame is stepped after the move, the press and the release, so the interface handles each by
    /// itself. The target must be on screen.
    /// </summary>
    private void Click(RectTransform target)
    {
        Engine.Rendering.Rect screen = target.GetScreenRect();
        System.Numerics.Vector2 centre = new(screen.x + (screen.width / 2f), screen.y + (screen.height / 2f));
        ui.game.backend.MovePointer(centre);
        ui.Step();
        ui.game.backend.Press(centre);
        ui.Step();
        ui.game.backend.Release(centre);
        ui.Step();
    }

    /// <summary>The packages of the projects the game ships (not analyzers), with their pinned versions.</summary>
    private static IEnumerable<(string package, string version)> ShippedPackages()
    {
        string props = File.ReadAllText(Path.Combine(Repository, "Directory.Packages.props"));
        // Maps package name to version; a package listed twice would make ToDictionary throw.
        Dictionary<string, string> versions = Regex.Matches(props, "<PackageVersion Include=\"([^\"]+)\" Version=\"([^\"]+)\"")
            .ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value);
        HashSet<string> used = new(StringComparer.Ordinal);
        foreach (string project in new[] { "Engine", "Engine.Raylib", "Game", "Game.Desktop" })
        {
            string text = File.ReadAllText(Path.Combine(Repository, "src", project, project + ".csproj"));
            // The lookahead skips a reference whose own tag goes on to mention PrivateAssets
            // before its closing bracket; a PrivateAssets child element comes after that bracket
            // and does not exclude it.
            foreach (Match m in Regex.Matches(text, "<PackageReference Include=\"([^\"]+)\"(?![^>]*PrivateAssets)"))
            {
                used.Add(m.Groups[1].Value);
            }
        }
        used.RemoveWhere(p => p.Contains("Analyzers", StringComparison.Ordinal));
        // An empty set would let the caller's loop pass without checking a package, for instance
        // if the pattern stopped matching.
        Assert.NotEmpty(used);
        // Runs as the caller enumerates; a package without a version in the props file raises
        // KeyNotFoundException there.
        return used.Select(p => (p, versions[p]));
    }
}
