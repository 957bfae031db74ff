using System;
using System.Globalization;
using Engine.Audio;
using Engine.Content;
using Engine.UI;
using Lodestar.Audio.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Legal.Parameters.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.Menu.Interface;
using Lodestar.UI.Popup.Interface;

namespace Lodestar.UI.Menu.Implementation;

/// <summary>
/// Music and effect volumes on the game's mixer (each slider's linear value as 20 × log10 dB on its exposed
/// volume), mute (both volumes silent), the legal pages and the licences popup. The audio service keeps the
/// values, in memory only.
/// </summary>
[ContentType("uiSettingsMenu")]
public sealed class UISettingsMenu : UIRootController, IUISettingsMenu
{
    public const string BGMVolumeParameter = "BGM Volume";
    public const string SFXVolumeParameter = "SFX Volume";
    public const string NoTermsOfServiceMessage = "Terms of service URL has not been provided.";
    public const string NoPrivacyPolicyMessage = "Privacy policy URL has not been provided.";
    public const string NoLicensesMessage = "No license menu blueprint has been specified.";

    /// <summary>The lowest slider value: -80 dB, silence. Zero would be no volume at all (log10 of 0).</summary>
    public const float MinimumVolume = 0.0001f;

    public AudioServiceLocator? audioServiceLocator;

    public LegalParametersServiceLocator? legalParametersServiceLocator;

    public FailureServiceLocator? failureServiceLocator;

    public UIPopupServiceLocator? popupServiceLocator;

    public UICanvasLayerLocator? menuLayerLocator;

    public Slider? bgmSlider;

    public Slider? sfxSlider;

    /// <summary>Each slider's value in whole percent, beside it.</summary>
    public UILabel? bgmPercentLabel;

    public UILabel? sfxPercentLabel;

    public UILabeledToggle? muteToggle;

    public Blueprint? licensesPopupBlueprint;

    private int shownBGMPercent = -1;
    private int shownSFXPercent = -1;

    /// <summary>The mixer value of a linear volume: 20 × log10, never below silence.</summary>
    public static float ToDecibels(float volume) => MathF.Max(Decibels.Silence, 20f * MathF.Log10(MathF.Max(volume, MinimumVolume)));

    public override void Show()
    {
        base.Show();
        if (audioServiceLocator?.Get() is not { } audio)
        {
            return;
        }
        bgmSlider?.SetValueWithoutNotify(audio.GetBGMVolume());
        sfxSlider?.SetValueWithoutNotify(audio.GetSFXVolume());
        muteToggle?.toggle?.SetIsOnWithoutNotify(audio.IsAudioMuted());
        RefreshPercentages();
    }

    [UICallable]
    public void OnChangeBGMVolume()
    {
        if (bgmSlider is null || audioServiceLocator?.Get() is not { } audio)
        {
            return;
        }
        audio.GetAudioMixerGroupForBGM()?.audioMixer.SetFloat(BGMVolumeParameter, ToDecibels(bgmSlider.value));
        audio.SetBGMVolume(bgmSlider.value);
    }

    [UICallable]
    public void OnChangeSFXVolume()
    {
        if (sfxSlider is null || audioServiceLocator?.Get() is not { } audio)
        {
            return;
        }
        audio.GetAudioMixerGroupForSFX()?.audioMixer.SetFloat(SFXVolumeParameter, ToDecibels(sfxSlider.value));
        audio.SetSFXVolume(sfxSlider.value);
    }

    [UICallable]
    public void OnChangeMute()
    {
        if (muteToggle?.toggle is not { } toggle || audioServiceLocator?.Get() is not { } audio)
        {
            return;
        }
        audio.SetAudioMuted(toggle.isOn);
        AudioMixer? bgm = audio.GetAudioMixerGroupForBGM()?.audioMixer;
        AudioMixer? sfx = audio.GetAudioMixerGroupForSFX()?.audioMixer;
        if (audio.IsAudioMuted())
        {
            bgm?.SetFloat(BGMVolumeParameter, Decibels.Silence);
            sfx?.SetFloat(SFXVolumeParameter, Decibels.Silence);
            return;
        }
        bgm?.SetFloat(BGMVolumeParameter, ToDecibels(bgmSlider?.value ?? audio.GetBGMVolume()));
        sfx?.SetFloat(SFXVolumeParameter, ToDecibels(sfxSlider?.value ?? audio.GetSFXVolume()));
    }

    [UICallable]
    public void OnTapTermsOfServiceButton()
    {
        if (legalParametersServiceLocator?.Get() is { } parameters && parameters.TryGetTermsOfServiceURL(out string? url) && SecureLinks.TryOpen(host.device, url))
        {
            return;
        }
        Report(NoTermsOfServiceMessage);
    }

    [UICallable]
    public void OnTapPrivacyPolicyButton()
    {
        if (legalParametersServiceLocator?.Get() is { } parameters && parameters.TryGetPrivacyPolicyURL(out string? url) && SecureLinks.TryOpen(host.device, url))
        {
            return;
        }
        Report(NoPrivacyPolicyMessage);
    }

    [UICallable]
    public void OnTapLicensesButton()
    {
        if (licensesPopupBlueprint is null)
        {
            Report(NoLicensesMessage);
            return;
        }
        popupServiceLocator?.Get().ShowPopup(licensesPopupBlueprint, null);
    }

    /// <summary>
    /// Closes the menu. As the screen of the current vertex it goes back, so navigation leaves the settings
    /// too (a plain hide would keep them current: the next Escape would close nothing, and a later back
    /// would open them again); shown any other way it only hides.
    /// </summary>
    [UICallable]
    public void OnTapConfirmButton()
    {
        if (mappedVertex is not null && navigationServiceLocator is not null && ReferenceEquals(navigationServiceLocator.Get().GetCurrentVertex(), mappedVertex))
        {
            GoBack();
            return;
        }
        Hide();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // a volume of 0 has no level in decibels; the lowest is silence
        if (bgmSlider is not null && bgmSlider.minValue < MinimumVolume)
        {
            bgmSlider.minValue = MinimumVolume;
        }
        if (sfxSlider is not null && sfxSlider.minValue < MinimumVolume)
        {
            sfxSlider.minValue = MinimumVolume;
        }
        bgmSlider?.onValueChanged.AddListener(OnBGMSliderChanged);
        sfxSlider?.onValueChanged.AddListener(OnSFXSliderChanged);
        muteToggle?.toggle?.onValueChanged.AddListener(OnMuteToggleChanged);
    }

    protected override void OnUpdate() => RefreshPercentages();

    private void OnBGMSliderChanged(float value) => OnChangeBGMVolume();

    private void OnSFXSliderChanged(float value) => OnChangeSFXVolume();

    private void OnMuteToggleChanged(bool isOn) => OnChangeMute();

    private void RefreshPercentages()
    {
        RefreshPercentage(bgmSlider, bgmPercentLabel, ref shownBGMPercent);
        RefreshPercentage(sfxSlider, sfxPercentLabel, ref shownSFXPercent);
    }

    private static void RefreshPercentage(Slider? slider, UILabel? label, ref int shown)
    {
        if (slider is null || label is null)
        {
            return;
        }
        int percent = (int)MathF.Round(slider.value * 100f);
        if (percent != shown)
        {
            shown = percent;
            label.SetText(percent.ToString(CultureInfo.InvariantCulture) + "%");
        }
    }

    private void Report(string message) => failureServiceLocator?.Get().Fail(message, this, false, false, false);
}
