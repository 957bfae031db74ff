using System;
using Engine.Input;
using Xunit;

namespace Engine.Tests.Input;

public sealed class InputStateTests
{
    /// <summary>
    /// Changes written within one frame all count: a press and release between two polls reads as
    /// both down and up in that frame, for a mouse button and for a key alike.
    /// </summary>
    [Theory]
    [InlineData(false, "down up", true, true, false)]
    [InlineData(false, "down", true, false, true)]
    [InlineData(false, "down up down", true, true, true)]
    [InlineData(true, "up down", true, true, true)]
    [InlineData(true, "up down up", true, true, false)]
    [InlineData(true, "up", false, true, false)]
    [InlineData(true, "down", false, false, true)]
    [InlineData(false, "up", false, false, false)]
    [InlineData(false, "", false, false, false)]
    public void EveryChangeWithinAFrameCounts(bool heldBefore, string changes, bool wentDown, bool cameUp, bool held)
    {
        foreach (bool mouse in new[] { true, false })
        {
            InputState input = new();
            Action<bool> set = mouse ? down => input.SetMouseButton(0, down) : down => input.SetKey(Key.Space, down);
            input.BeginFrame();
            set(heldBefore);
            input.EndFrame();

            input.BeginFrame();
            foreach (string change in changes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                set(change == "down");
            }
            input.EndFrame();

            string device = mouse ? "mouse" : "key";
            Assert.True(wentDown == (mouse ? input.GetMouseButtonDown(0) : input.GetKeyDown(Key.Space)), device + " down");
            Assert.True(cameUp == (mouse ? input.GetMouseButtonUp(0) : input.GetKeyUp(Key.Space)), device + " up");
            Assert.True(held == (mouse ? input.GetMouseButton(0) : input.GetKey(Key.Space)), device + " held");
            Assert.Equal(wentDown, input.anyKeyDown);

            // the next frame keeps what is held and forgets the edges
            input.BeginFrame();
            input.EndFrame();
            Assert.False(mouse ? input.GetMouseButtonDown(0) || input.GetMouseButtonUp(0) : input.GetKeyDown(Key.Space) || input.GetKeyUp(Key.Space));
            Assert.Equal(held, mouse ? input.GetMouseButton(0) : input.GetKey(Key.Space));
        }
    }
}
