/*
 * Pins down the arithmetic of the loading bar by feeding LoadingProgress made-up values for
 * start-up progress, load progress and elapsed seconds, with no scene or real load. The expected
 * numbers fit a bar that moves toward the mean of the first two values by at most 1 per second.
 */
using Lodestar.SceneLoading.Implementation;
using Xunit;

namespace Game.Tests.Foundation.SceneLoading;

public sealed class LoadingProgressTests
{
    /// <summary>
    /// 0.999 gives 99 and not a rounded 100, so the label reads 100% only for a full bar.
    /// </summary>
    [Theory]
    [InlineData(0f, "Loading: 0%")]
    [InlineData(0.45f, "Loading: 45%")]
    [InlineData(0.999f, "Loading: 99%")]
    [InlineData(1f, "Loading: 100%")]
    public void The_label_shows_the_whole_percent_cut_toward_zero(float shown, string label) =>
        Assert.Equal(label, LoadingProgress.GetLabel(shown));

    [Fact]
    public void While_activation_is_held_the_bar_stops_at_45_percent_and_activation_comes_only_after_40()
    {
        LoadingProgress progress = new();
        float shownWhenAllowed = -1f;
        for (int frame = 0; frame < 200; frame++)
        {
            // the background load is ready at once and holds at 0.9 until activated; the start-up has not run
            progress.Advance(0f, 0.9f, 0.02f);
            if (progress.TryAllowActivation(0.9f))
            {
                shownWhenAllowed = progress.visibleLoadProgress;
            }
            Assert.True(progress.visibleLoadProgress <= 0.45f);
        }

        Assert.Equal(0.45f, progress.visibleLoadProgress, 5);
        // At 0.02 a frame the bar passes 0.4 after about 20 frames. Permission must come once: if
        // repeated, the last value stored would be 0.45, outside this range.
        Assert.InRange(shownWhenAllowed, 0.4f, 0.42f);
        Assert.False(progress.TryAllowActivation(0.9f));
    }

    [Fact]
    public void Activation_waits_for_the_load_to_be_ready_however_far_the_bar_is()
    {
        LoadingProgress progress = new();
        progress.Advance(1f, 0.8f, 5f);

        Assert.Equal(0.9f, progress.visibleLoadProgress, 5);
        Assert.False(progress.TryAllowActivation(0.89f));
        Assert.True(progress.TryAllowActivation(0.9f));
    }

    [Fact]
    public void The_bar_rises_at_most_one_bar_per_second_never_overshoots_and_never_falls()
    {
        LoadingProgress progress = new();
        progress.Advance(1f, 1f, 0.25f);
        Assert.Equal(0.25f, progress.visibleLoadProgress, 5);

        // The mean is now 0.1, below the 0.25 already shown, so the bar stays put.
        progress.Advance(0f, 0.2f, 0.25f);
        Assert.Equal(0.25f, progress.visibleLoadProgress, 5);

        // A whole second would allow a rise to 1.25, but the mean of 0 and 0.6 stops it at 0.3.
        progress.Advance(0f, 0.6f, 1f);
        Assert.Equal(0.3f, progress.visibleLoadProgress, 5);

        progress.Advance(1f, 1f, 10f);
        Assert.True(progress.isComplete);
        Assert.Equal(1f, progress.visibleLoadProgress);
    }
}
