namespace Engine.Hosting;

/// <summary>What drives a host: the window (or none), the clock between frames, input and drawing.</summary>
public interface IPlatformBackend
{
    void Initialize(GameHost host);

    /// <summary>True once the player closed the window.</summary>
    bool shouldClose { get; }

    /// <summary>Waits for the next frame as the target frame rate asks and returns the real seconds since the last one.</summary>
    double WaitForNextFrame(GameHost host);

    /// <summary>Writes this frame's input into the host's input state.</summary>
    void PollInput(GameHost host);

    /// <summary>Draws the frame.</summary>
    void Render(GameHost host);

    void Shutdown(GameHost host);
}
