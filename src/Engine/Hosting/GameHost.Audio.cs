using Engine.Audio;

namespace Engine.Hosting;

public sealed partial class GameHost
{
    private AudioSystem? audioSystem;

    /// <summary>Sound output; silent until a backend provides a device.</summary>
    public AudioSystem audio => audioSystem ??= new AudioSystem();
}
