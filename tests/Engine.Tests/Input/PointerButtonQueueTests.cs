using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine.Input;
using Xunit;

namespace Engine.Tests.Input;

/// <summary>
/// Presses and releases that arrived between two polls, played into frames at the places they were made:
/// a flick drags as a slow drag does, a tap stays one frame. Each frame reads "x,y" and what the left
/// button did: D went down, U came up, H held, - up.
/// </summary>
public sealed class PointerButtonQueueTests
{
    [Theory]
    // a flick within one poll: down where it began, a frame held at its end, up there
    [InlineData("down 100,100; up 300,100", "300,100", "100,100 D | 300,100 H | 300,100 U | 300,100 -")]
    // a tap within one poll stays one frame
    [InlineData("down 50,50; up 50,50", "60,50", "50,50 DU | 60,50 -")]
    // a press made before the pointer moved on: it goes down where it was made
    [InlineData("down 100,100", "400,100", "100,100 D | 400,100 H")]
    // two flicks in one poll play one after the other
    [InlineData("down 10,10; up 90,10; down 200,20; up 20,20", "20,20", "10,10 D | 90,10 H | 90,10 U | 200,20 D | 20,20 H | 20,20 U | 20,20 -")]
    // a tap at once followed by a press elsewhere
    [InlineData("down 5,5; up 5,5; down 70,5", "70,5", "5,5 DU | 70,5 D | 70,5 H")]
    // nothing waiting: the live pointer
    [InlineData("", "33,44", "33,44 - | 33,44 -")]
    public void Changes_of_one_poll_are_played_at_their_own_places(string events, string live, string frames)
    {
        InputState input = new();
        PointerButtonQueue queue = new();
        Vector2 now = Point(live);
        // the pointer stood at the origin on the frame before
        input.BeginFrame();
        queue.Apply(input, Vector2.Zero);
        input.EndFrame();
        foreach (string change in events.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] parts = change.Split(' ');
            queue.Add(new PointerButtonEvent(0, parts[0] == "down", Point(parts[1])));
        }

        List<string> seen = new();
        foreach (string _ in frames.Split('|'))
        {
            input.BeginFrame();
            queue.Apply(input, now);
            input.EndFrame();
            string edges = (input.GetMouseButtonDown(0) ? "D" : "") + (input.GetMouseButtonUp(0) ? "U" : "");
            seen.Add(string.Create(CultureInfo.InvariantCulture, $"{input.mousePosition.X},{input.mousePosition.Y} ") + (edges.Length > 0 ? edges : input.GetMouseButton(0) ? "H" : "-"));
        }

        Assert.Equal(frames, string.Join(" | ", seen));
        Assert.Equal(0, queue.pendingCount);
    }

    private static Vector2 Point(string text)
    {
        string[] xy = text.Split(',');
        return new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
    }
}
