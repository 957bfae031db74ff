using System;
using Raylib_cs;

namespace StartupFloor;

/// <summary>
/// The floor for the game's start: the plainest Raylib-cs program that opens the game's window (same
/// size, title and flags; multisampled when given --msaa, as the game's window is where its GL is not
/// software) and draws one frame, then says so on its console and closes. bench/startup.sh times it
/// beside the game.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (Array.IndexOf(args, "--msaa") >= 0 ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(1280, 720, "Lodestar");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (is a display available?)");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(30, 34, 40, 255));
        Raylib.EndDrawing();
        Console.Out.WriteLine("first frame drawn");
        Raylib.CloseWindow();
        return 0;
    }
}
