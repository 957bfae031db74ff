using System;
using System.Collections.Generic;
using System.Linq;
using Engine.Audio;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Foundation;
using Game.Tests.Foundation.Startup;
using Lodestar.Audio.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Registry.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.PlayerIdentity.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.Tutorials.Implementation;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.Menu.AcceptAgreementsMenu.Implementation;
using Lodestar.UI.Menu.Implementation;
using Lodestar.UI.PlayerWidget.Implementation;
using UI.Navigation.Implementation;
using Xunit;

namespace Game.Tests.UI;

/// <summary>
/// The shipped common menus on the booted game (a new player, agreements accepted): the settings, the inventory,
/// the account and change-name menus on their navigation vertices, the confirmation menu, the version label and
/// the terms panel.
/// </summary>
public sealed class CommonMenusTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly ContentCopy? content;
    private HeadlessGame game;

    public CommonMenusTests()
        : this(null)
    {
    }

    private CommonMenusTests(ContentCopy? content)
    {
        this.content = content;
        game = BootAndAccept();
    }

    public void Dispose()
    {
        game.Dispose();
        content?.Dispose();
        data.Dispose();
    }

    private HeadlessGame BootAndAccept()
    {
        HeadlessGame booted = new HeadlessGame(data.path, contentFolder: content?.path).Boot();
        booted.Click(booted.host.scenes.activeScene.FindComponent<UIAcceptAgreementsMenu>()!.acceptButton!.rectTransform);
        booted.Step(2);
        return booted;
    }

    private T Locate<T>(string locator)
        where T : class, Lodestar.Foundation.Interface.IService =>
        game.host.content.LoadAsset<Lodestar.Foundation.Interface.ServiceLocator<T>>("assets/locators/" + locator).Get();

    private INavigationService navigation => Locate<INavigationService>("NavigationServiceLocator");

    private NavigationVertex Vertex(string name) => game.host.content.LoadAsset<NavigationVertex>("assets/navigation-vertices/" + name);

    private T Screen<T>(string vertex) where T : UIRootController
    {
        UINavigationController controller = game.host.scenes.activeScene.FindComponent<UINavigationController>(true)!;
        Assert.True(controller.TryGetScreen(Vertex(vertex), out UIRootController? screen));
        return Assert.IsType<T>(screen);
    }

    private UISettingsMenu OpenSettings()
    {
        navigation.GoTo(Vertex("Account Menu"));
        navigation.GoTo(Vertex("Settings Menu"));
        game.Step();
        return Screen<UISettingsMenu>("Settings Menu");
    }

    private float Mixer(string parameter)
    {
        Assert.True(game.host.content.LoadAsset<AudioMixer>("assets/audio/Game Mixer").GetFloat(parameter, out float decibels));
        return decibels;
    }

    private void Grant(params string[] items)
    {
        IItemRegistryService registry = Locate<IItemRegistryService>("ItemRegistryServiceLocator");
        (IItem, int)[] gains = items.Select(n => (registry.TryGetItem(n, out IItem? item) ? item : throw new InvalidOperationException(n), 3)).ToArray();
        Locate<IItemTransactionService>("ItemTransactionServiceLocator").CreateTransaction(
            Locate<IPlayerInventoryService>("PlayerInventoryServiceLocator").GetInventory(), ItemTransactionCapacityExceedBehavior.FillUpToLimit, true, null, gains).TryExecute(out _);
    }

    /// <summary>A slider move writes 20 × log10 of its value on its exposed volume and into the audio service; the lowest value is -80 dB, never 0.</summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.0001f, -80f)]
    [InlineData(0f, -80f)]
    public void ASliderMoveSetsItsVolumeInDecibels(float value, float decibels)
    {
        UISettingsMenu settings = OpenSettings();
        IAudioService audio = Locate<IAudioService>("AudioServiceLocator");

        settings.bgmSlider!.value = value;
        settings.sfxSlider!.value = value;

        Assert.Equal(decibels, Mixer(UISettingsMenu.BGMVolumeParameter), 3);
        Assert.Equal(decibels, Mixer(UISettingsMenu.SFXVolumeParameter), 3);
        Assert.Equal(MathF.Max(value, UISettingsMenu.MinimumVolume), audio.GetBGMVolume(), 5);
        Assert.Equal(MathF.Max(value, UISettingsMenu.MinimumVolume), audio.GetSFXVolume(), 5);
        game.Step();
        Assert.Equal(MathF.Round(MathF.Max(value, UISettingsMenu.MinimumVolume) * 100f) + "%", settings.bgmPercentLabel!.GetText());
        Assert.Empty(game.errors);
    }

    /// <summary>
    /// Mute silences both volumes and with them every leaf group (music, ambience, effects, interface sounds); a
    /// slider moved while muted still sets the mixer; unmute restores each slider's level; a new showing reads
    /// the service's values.
    /// </summary>
    [Fact]
    public void MuteSilencesEveryLeafGroupAndUnmuteRestoresTheSliders()
    {
        UISettingsMenu settings = OpenSettings();
        AudioMixer mixer = game.host.content.LoadAsset<AudioMixer>("assets/audio/Game Mixer");
        settings.bgmSlider!.value = 0.5f;

        settings.muteToggle!.toggle!.isOn = true;

        Assert.True(Locate<IAudioService>("AudioServiceLocator").IsAudioMuted());
        Assert.Equal(-80f, Mixer(UISettingsMenu.BGMVolumeParameter));
        Assert.Equal(-80f, Mixer(UISettingsMenu.SFXVolumeParameter));
        AudioMixerGroup[] leaves = mixer.FindLeafGroups();
        Assert.Equal(["Music", "Ambience", "Effects", "UI"], leaves.Select(g => g.name));
        Assert.All(leaves, g => Assert.Equal(0f, g.effectiveGain));

        settings.sfxSlider!.value = 0.25f;
        Assert.Equal(20f * MathF.Log10(0.25f), Mixer(UISettingsMenu.SFXVolumeParameter), 3);

        settings.muteToggle.toggle.isOn = false;
        Assert.Equal(-6.0206f, Mixer(UISettingsMenu.BGMVolumeParameter), 3);
        Assert.Equal(-12.0412f, Mixer(UISettingsMenu.SFXVolumeParameter), 3);
        Assert.All(leaves, g => Assert.True(g.effectiveGain > 0.2f, g.path));

        settings.muteToggle.toggle.isOn = true;
        settings.OnTapConfirmButton();
        settings.bgmSlider.SetValueWithoutNotify(1f);
        navigation.GoTo(Vertex("Settings Menu"));
        game.Step();
        Assert.Equal(0.5f, settings.bgmSlider.value, 5);
        Assert.Equal(0.25f, settings.sfxSlider.value, 5);
        Assert.True(settings.muteToggle.toggle.isOn);
        Assert.Empty(game.errors);
    }

    /// <summary>
    /// Confirm on the current settings screen goes back (to the account menu, and the next back closes that);
    /// the settings shown beside the navigation only hide, leaving the current vertex alone.
    /// </summary>
    [Fact]
    public void ConfirmGoesBackFromTheCurrentSettingsAndOtherwiseHides()
    {
        UISettingsMenu settings = OpenSettings();
        NavigationVertex before = Vertex("Account Menu");

        settings.OnTapConfirmButton();
        game.Step();

        Assert.Same(before, navigation.GetCurrentVertex());
        Assert.False(settings.sceneObject.activeSelf);
        Assert.True(Screen<UIAccountMenu>("Account Menu").sceneObject.activeSelf);
        navigation.GoBack();
        game.Step();
        Assert.False(Screen<UIAccountMenu>("Account Menu").sceneObject.activeSelf);
        NavigationVertex? current = navigation.GetCurrentVertex();

        settings.Show();
        settings.OnTapConfirmButton();
        Assert.False(settings.sceneObject.activeSelf);
        Assert.Same(current, navigation.GetCurrentVertex());
        Assert.Empty(game.errors);
    }

    /// <summary>The legal buttons open the configured pages; a missing address or licences blueprint is reported with its text and nothing opens.</summary>
    [Fact]
    public void TheLegalButtonsOpenTheirPagesAndMissingSettingsAreReported()
    {
        UISettingsMenu settings = OpenSettings();

        settings.OnTapTermsOfServiceButton();
        settings.OnTapPrivacyPolicyButton();
        Assert.Equal(["https://tidewander.example/terms.html", "https://tidewander.example/tidewander.html"], game.browser.opened);

        settings.OnTapLicensesButton();
        game.Step();
        Assert.NotNull(Locate<Lodestar.UI.Popup.Interface.IUIPopupService>("UIPopupServiceLocator").GetTopPopup());
        navigation.GoBack();
        game.Step();
        Assert.Null(Locate<Lodestar.UI.Popup.Interface.IUIPopupService>("UIPopupServiceLocator").GetTopPopup());
        Assert.True(settings.sceneObject.activeSelf);
        Assert.Empty(game.errors);

        settings.legalParametersServiceLocator = null;
        settings.licensesPopupBlueprint = null;
        settings.OnTapTermsOfServiceButton();
        settings.OnTapPrivacyPolicyButton();
        settings.OnTapLicensesButton();
        Assert.Equal(2, game.browser.opened.Count);
        Assert.Collection(game.errors,
            e => Assert.Contains(UISettingsMenu.NoTermsOfServiceMessage, e),
            e => Assert.Contains(UISettingsMenu.NoPrivacyPolicyMessage, e),
            e => Assert.Contains(UISettingsMenu.NoLicensesMessage, e));
    }

    /// <summary>The terms panel opens its page only as an absolute https address, with or without a shell's help.</summary>
    [Theory]
    [InlineData("https://tidewander.example/tidewander.html", true)]
    [InlineData("http://tidewander.example/tidewander.html", false)]
    [InlineData("/tidewander.html", false)]
    [InlineData("file:///etc/tidewander.html", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void TheTermsPanelOpensOnlyAbsoluteHttpsAddresses(string address, bool opens)
    {
        OpenSettings();
        UITermsOfService panel = UITermsOfService.instance!;
        Assert.Equal("Terms Panel", panel.name);
        Assert.EndsWith(UITermsOfService.PagePath, panel.privacyPolicyURL);
        panel.privacyPolicyURL = address;

        panel.ViewTermsOfService();
        panel.ViewPrivacyPolicy();

        Assert.Equal(opens ? [address, address] : [], game.browser.opened);
        Assert.Equal(opens, SecureLinks.IsOpenable(address));
        panel.Close();
        Assert.False(panel.sceneObject.activeSelf);
    }

    /// <summary>The settings screen shows "v" and the version, and leaves the top 64 pixels free.</summary>
    [Fact]
    public void TheSettingsShowTheVersionOnACentredPanel()
    {
        UISettingsMenu settings = OpenSettings();
        Assert.Equal("v0.1.0", settings.sceneObject.Find("Panel/Version")!.GetComponent<UILabel>()!.GetText());
        Rect panel = settings.sceneObject.Find("Panel")!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(640f, panel.center.X, 1);
        Assert.True(panel.yMax <= 720 - 64 && panel.yMin >= 0, panel.ToString());
    }

    /// <summary>
    /// The shipped filters: one tab per filter the inventory holds, Currency, Tools, Materials, Goods, each list by
    /// item name; an item without a filter is in no tab; the first tab is selected and shows only its own list.
    /// </summary>
    [Fact]
    public void TheInventoryShowsTheShippedFiltersInPriorityOrder()
    {
        Grant("Timber", "Hatchet", "Brick", "Stone", "Mallet");
        navigation.GoTo(Vertex("Inventory Menu"));
        game.Step(2);
        UIInventoryMenu menu = Screen<UIInventoryMenu>("Inventory Menu");

        Assert.Equal(["Currency", "Tools", "Materials", "Goods"], menu.GetTabs().Select(t => t.label!.GetText()));
        Assert.Same(menu.GetTabs()[0], menu.itemFilterTabGroup!.selectedTab);
        Assert.Equal([true, false, false, false], menu.GetTabs().Select(t => View(t).sceneObject.activeSelf));
        Assert.Equal(["Hatchet", "Mallet"], Listed(menu.GetTabs()[1]));
        Assert.Equal(["Stone", "Timber"], Listed(menu.GetTabs()[2]));
        Assert.DoesNotContain(menu.GetTabs().SelectMany(Listed), n => n is "Level" or "Renown" or "Oil Capacity");

        game.Click(menu.GetTabs()[2].rectTransform);
        Assert.Equal([false, false, true, false], menu.GetTabs().Select(t => View(t).sceneObject.activeSelf));
        Assert.Empty(game.errors);
    }

    private static UIInventoryItemCollectionView View(UIItemFilterTab tab) => (UIInventoryItemCollectionView)tab.associatedRootControllers.Single();

    /// <summary>The item names a tab's list shows once the tab is selected.</summary>
    private string[] Listed(UIItemFilterTab tab)
    {
        tab.tabGroup!.SelectTab(tab);
        game.Step();
        return View(tab).itemStackIconListView!.Get() is Lodestar.UI.ItemIcon.Implementation.UIItemStackIconListView list
            ? list.GetElementViews().Select(v => v.GetItem()!.GetName()).ToArray()
            : [];
    }

    /// <summary>
    /// Filters of equal priority stand in name order; an item with two filters is listed under both; a second
    /// opening rebuilds everything and leaves nothing of the first; a filter without an icon shows its name.
    /// </summary>
    [Fact]
    public void EqualPrioritiesGoByNameAndASecondOpeningStartsAfresh()
    {
        game.Dispose();
        var copy = new ContentCopy();
        copy.Replace("assets/item-filters/Goods.asset.json", "\"orderPriority\": 10", "\"orderPriority\": 20");
        copy.Replace("assets/item-filters/Goods.asset.json", ", \"iconSprite\": { \"asset\": \"assets/icons/Brick\" }", string.Empty);
        copy.Replace("resources/Items/Timber.blueprint.json", "[{\"asset\": \"assets/item-filters/Materials\"}]", "[{\"asset\": \"assets/item-filters/Materials\"}, {\"asset\": \"assets/item-filters/Goods\"}]");
        using var rig = new CommonMenusTests(copy);
        rig.Grant("Timber", "Brick", "Hatchet");
        rig.navigation.GoTo(rig.Vertex("Inventory Menu"));
        rig.game.Step(2);
        UIInventoryMenu menu = rig.Screen<UIInventoryMenu>("Inventory Menu");
        List<UIItemFilterTab> first = [.. menu.GetTabs()];

        Assert.Equal(["Currency", "Tools", "Goods", "Materials"], first.Select(t => t.label!.GetText()));
        Assert.Equal(["Brick", "Timber"], rig.Listed(first[2]));
        Assert.Equal(["Timber"], rig.Listed(first[3]));
        Assert.False(first[2].icon!.sceneObject.activeSelf);
        Assert.True(first[3].icon!.sceneObject.activeSelf);

        rig.navigation.GoBack();
        rig.game.Step();
        rig.Grant("Mallet");
        rig.navigation.GoTo(rig.Vertex("Inventory Menu"));
        rig.game.Step(2);

        Assert.All(first, t => Assert.True(t.sceneObject.IsDestroyed()));
        Assert.Equal(4, menu.itemFilterTabContainer!.childCount);
        Assert.Equal(4, menu.itemCollectionViewContainer!.childCount);
        Assert.Equal(4, menu.itemFilterTabGroup!.GetTabs().Count);
        Assert.Same(menu.GetTabs()[0], menu.itemFilterTabGroup.selectedTab);
        Assert.Equal(["Hatchet", "Mallet"], rig.Listed(menu.GetTabs()[1]));
        Assert.Empty(rig.game.errors);
    }

    /// <summary>
    /// The player widget opens the account menu; Edit shows the field with the name; confirm saves the field's text
    /// as the identity service cleans it (also an empty one), and the account menu and the widget show it as typed,
    /// a colour tag too; cancel keeps the old name. The change-name menu closes itself, not the account menu.
    /// </summary>
    [Theory]
    [InlineData("Captain Wren", "Captain Wren")]
    [InlineData("  <b>Wren</b>  ", "<b>Wren</b>")]
    [InlineData("An extremely long captain name", "An extremely long ca")]
    [InlineData("", "")]
    public void TheAccountMenuRenamesThePlayerAndEveryoneShowsItAsTyped(string typed, string saved)
    {
        UIPlayerWidget widget = game.host.scenes.activeScene.FindComponent<UIPlayerWidget>()!;
        game.Click(widget.GetComponent<RectTransform>()!);
        UIAccountMenu account = Screen<UIAccountMenu>("Account Menu");
        Assert.Same(Vertex("Account Menu"), navigation.GetCurrentVertex());
        Assert.True(account.sceneObject.activeSelf);
        Assert.Equal("Level 1", account.playerLevelLabel!.GetText());

        account.OnTapEditNameButton();
        UIChangeNameMenu change = account.changeNameMenu!;
        Assert.Equal(PlayerNames.NewPlayerName, change.inputField!.GetText());
        change.inputField.SetText("Someone Else");
        change.OnTapCancelButton();
        Assert.Equal(PlayerNames.NewPlayerName, Locate<IPlayerIdentityService>("PlayerIdentityServiceLocator").GetPlayerName());

        account.OnTapEditNameButton();
        change.inputField.SetText(typed);
        change.OnTapConfirmButton();
        game.Step();

        Assert.Equal(saved, Locate<IPlayerIdentityService>("PlayerIdentityServiceLocator").GetPlayerName());
        Assert.False(change.sceneObject.activeSelf);
        Assert.True(account.sceneObject.activeSelf);
        Assert.Equal(saved, account.playerNameLabel!.GetText());
        Assert.Equal(saved, widget.nameLabel!.GetText());
        Assert.False(account.playerNameLabel.GetComponent<Text>()!.richText);
        Text shown = widget.nameLabel.GetComponent<Text>()!;
        Assert.False(shown.richText);
        // a long name is drawn smaller to fit beside the level badge
        Assert.True(shown.preferredWidth <= shown.rectTransform.rect.width || shown.fontSize == widget.minimumNameFontSize, $"{shown.preferredWidth} in {shown.rectTransform.rect.width} at {shown.fontSize}");
        Assert.False(change.inputField.inputField!.textComponent!.richText);
        Assert.Empty(game.errors);
    }

    /// <summary>Confirm and cancel each run their own action once and hide; the cancel button shows only when asked; no action is fine.</summary>
    [Fact]
    public void TheConfirmationMenuRunsTheChosenAction()
    {
        UIConfirmationMenu menu = game.host.content.LoadBlueprint("blueprints/ui/Confirmation Menu")
            .Instantiate(game.host.content.LoadAsset<Lodestar.UI.Canvases.Interface.UICanvasLayerLocator>("assets/layer-locators/Menu").Get()!.GetRectTransform()!.sceneObject)
            .GetComponent<UIConfirmationMenu>()!;
        var ran = new List<string>();

        menu.Show("Sail now?", true, () => ran.Add("confirm"), () => ran.Add("cancel"));
        Assert.Equal("Sail now?", menu.textArea!.GetText());
        Assert.True(menu.cancelButton!.sceneObject.activeSelf);
        menu.OnTapConfirmButton();
        menu.OnTapConfirmButton();
        Assert.Equal(["confirm"], ran);
        Assert.False(menu.sceneObject.activeSelf);

        menu.Show("Stay?", false, () => ran.Add("confirm"), () => ran.Add("cancel"));
        Assert.False(menu.cancelButton.sceneObject.activeSelf);
        menu.OnTapCancelButton();
        Assert.Equal(["confirm", "cancel"], ran);

        menu.Show("Nothing", true, null, null);
        menu.OnTapCancelButton();
        Assert.False(menu.sceneObject.activeSelf);
        Assert.Empty(game.errors);
    }
}
