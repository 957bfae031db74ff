/*
 * Tests the player's name and acceptance of the agreements across a save and a second boot, the
 * cleaning of typed names, and which web addresses are handed out. Rig adds the identity and legal
 * state services to a rig on the test's temporary folder, so a second rig in the same test starts
 * from what the first one saved. The address tests instead make a LegalParametersService on a
 * scene object of its own and set its fields directly.
 */
using System;
using System.Linq;
using Lodestar.Legal.Parameters.Implementation;
using Lodestar.Legal.State.Implementation;
using Lodestar.PlayerIdentity.Implementation;
using Lodestar.PlayerIdentity.Interface;
using Xunit;

namespace Game.Tests.Foundation.Identity;

public sealed class IdentityAndLegalTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ANewPlayerIsAGuestWhoHasNotAcceptedAndBothAreSaved()
    {
        using (FoundationRig first = Rig().Boot())
        {
            Assert.Equal("Guest", Identity(first).GetPlayerName());
            Assert.False(Legal(first).HasAcceptedAgreements());

            Legal(first).AcceptAgreements();
            Identity(first).SetPlayerName("  Wren of Wickhollow ");
            // Waits until no state is left to save, so that the second boot finds both changes on
            // disk.
            Assert.True(first.StepUntil(() => first.persistence.dirtyGuids.Count == 0));
        }

        using FoundationRig second = Rig().Boot();
        Assert.True(Legal(second).HasAcceptedAgreements());
        Assert.Equal("Wren of Wickhollow", Identity(second).GetPlayerName());
        Assert.Empty(second.errors);
    }

    [Fact]
    public void SettingTheSameNameStillMarksTheStateForSaving()
    {
        using FoundationRig rig = Rig().Boot();
        // States still unsaved from the boot are written first, or the last check would pass
        // without the name being set.
        Assert.True(rig.StepUntil(() => rig.persistence.dirtyGuids.Count == 0));

        // A new player already has this name, so the value does not change.
        Identity(rig).SetPlayerName("Guest");

        Assert.NotEmpty(rig.persistence.dirtyGuids);
    }

    /// <summary>
    /// The limit is 20 characters. The tag text is cut after "&lt;/" because
    /// "&lt;color=#FF0000&gt;" takes 15 and "Red" 3. An emoji counts as one although it takes two
    /// UTF-16 units: 19 letters and spaces plus one emoji make 20, and the second emoji is dropped.
    /// In the last case the cut leaves a space at position 20, which is trimmed as well, so 19
    /// characters remain.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("   ", "")]
    [InlineData("Alm", "Alm")]
    [InlineData("  Keeper Alm  ", "Keeper Alm")]
    [InlineData("<color=#FF0000>Red</color>", "<color=#FF0000>Red</")]
    [InlineData("Line\nbreak\ttab", "Linebreaktab")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrst")]
    [InlineData("nineteen characters\U0001F600\U0001F600", "nineteen characters\U0001F600")]
    [InlineData("twenty characters a        b", "twenty characters a")]
    public void TypedNamesAreTrimmedAndLimitedButOtherwiseKeptAsTyped(string typed, string stored) =>
        Assert.Equal(stored, PlayerNames.Clean(typed));

    [Theory]
    [InlineData("https://tidewander.example/terms.html", "https://tidewander.example/terms.html", "")]
    [InlineData("  https://tidewander.example/tidewander.html ", "https://tidewander.example/tidewander.html", "")]
    [InlineData("http://tidewander.example/tidewander.html", null, "the scheme 'http' is not https")]
    [InlineData("", null, "the address is empty")]
    [InlineData("   ", null, "the address is empty")]
    [InlineData("https://tide wander.example/terms", null, "the address contains a space (U+0020) at position 13")]
    [InlineData("file:///etc/passwd", null, "the scheme 'file' is not https")]
    [InlineData("javascript:alert(1)", null, "the scheme 'javascript' is not https")]
    [InlineData("tidewander.example/terms", null, "the address is not absolute")]
    public void OnlySecureWebAddressesAreHandedToTheBrowser(string setting, string? url, string reason)
    {
        using FoundationRig rig = Rig();
        LegalParametersService legal = NewLegalParameters();
        legal.termsOfServiceURL = setting;
        // A good address beside the one under test shows that a refused terms address does not
        // affect it.
        legal.privacyPolicyURL = "https://tidewander.example/privacy.html";

        Assert.Equal(url is not null, legal.TryGetTermsOfServiceURL(out string? found));
        Assert.Equal(url, found);
        // The overload that gives a reason must accept and refuse the same addresses as the one
        // without.
        Assert.Equal(url is not null, legal.TryGetTermsOfServiceURL(out _, out string why));
        Assert.Equal(reason, why);
        Assert.True(legal.TryGetPrivacyPolicyURL(out string? privacy));
        Assert.Equal("https://tidewander.example/privacy.html", privacy);
    }

    [Fact]
    public void AnEmptyPrivacyAddressLeavesTheTermsAddressAlone()
    {
        using FoundationRig rig = Rig();
        LegalParametersService legal = NewLegalParameters();
        legal.termsOfServiceURL = "https://tidewander.example/terms.html";

        // The privacy address is not set in this test, and the value it starts with counts as no
        // address.
        Assert.False(legal.TryGetPrivacyPolicyURL(out string? privacy));
        Assert.Null(privacy);
        Assert.True(legal.TryGetTermsOfServiceURL(out _));
    }

    /// <summary>
    /// Each call makes a new rig on the same folder, and the caller must boot it before using its
    /// services.
    /// </summary>
    private FoundationRig Rig() => new(folder.path, extraServices: r =>
    {
        r.Add<PlayerIdentityService>("PlayerIdentityService");
        r.Add<LegalStateService>("LegalStateService");
    });

    /// <summary>
    /// Single makes the test fail if the service is missing or was installed twice.
    /// </summary>
    private static PlayerIdentityService Identity(FoundationRig rig) => rig.registry!.installedServices.OfType<PlayerIdentityService>().Single();

    private static LegalStateService Legal(FoundationRig rig) => rig.registry!.installedServices.OfType<LegalStateService>().Single();

    private static LegalParametersService NewLegalParameters() =>
        new Engine.Scenes.SceneObject("LegalParametersService").AddComponent<LegalParametersService>();
}
