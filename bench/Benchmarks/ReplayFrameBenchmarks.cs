using System;
using System.IO;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Combat.Parameter.Interface;
using Combat.World.Implementation;
using Engine.Animation;
using Engine.Hosting;
using Engine.Scenes;
using Hero.View.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.UI.Canvases.Interface;

namespace Benchmarks;

/// <summary>
/// One frame of a replay: five combat avatars (Brannoc and four Gloom Mites) walking with their health bars over
/// the combat canvas, two of them in the middle of an action, in a frame in which no hit lands, so no number is
/// made (meant to be 0 B); beside the floor, the same five models moved by hand towards the same points with
/// the same acceleration and the same two action timelines played on them, with no avatar, bar or queue.
/// </summary>
[MemoryDiagnoser]
public class ReplayFrameBenchmarks
{
    private const double FrameSeconds = 1.0 / 60.0;

    /// <summary>The action timelines (Brannoc's shield bash, a hit at 0.3 s of 0.6; a mite's bite, 0.2 of 0.4) are kept after their hit and before their end.</summary>
    private const double AfterHit = 0.32;

    private const double BeforeEnd = 0.38;

    private static readonly string[] Fighters = { "Brannoc", "Gloom Mite L1", "Gloom Mite L1", "Gloom Mite L1", "Gloom Mite L1" };

    private readonly string data = Path.Combine(Path.GetTempPath(), "lodestar-bench-replay-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessBackend backend = new(FrameSeconds);
    private readonly Vector3[] from = new Vector3[5];
    private readonly Vector3[] to = new Vector3[5];
    private readonly bool[] outward = new bool[5];
    private readonly float[] speeds = new float[5];
    private readonly Transform[] walkers = new Transform[5];
    private readonly TimelinePlayer[] actions = new TimelinePlayer[2];
    private GameHost host = null!;
    private CombatAvatar[] avatars = null!;

    [GlobalSetup(Target = nameof(ReplayFrame))]
    public void SetupReplay()
    {
        host = Host();
        SceneObject root = new("Combat Avatars");
        avatars = new CombatAvatar[5];
        for (int i = 0; i < 5; i++)
        {
            avatars[i] = host.content.LoadBlueprint("blueprints/combat/Combat Avatar").Instantiate(root).GetComponent<CombatAvatar>()!;
            avatars[i].Initialize(Info(Fighters[i]), i == 0);
            Lane(i);
            avatars[i].MoveTo(from[i]);
            walkers[i] = avatars[i].transform;
        }
        backend.Step(2, host);
        avatars[0].StartAction("Lantern Shield", avatars[1]);
        avatars[1].StartAction("Nibble", avatars[0]);
        actions[0] = avatars[0].sceneObject.Find("Directors")!.GetComponentInChildren<TimelinePlayer>()!;
        actions[1] = avatars[1].sceneObject.Find("Directors")!.GetComponentInChildren<TimelinePlayer>()!;
        // past both hits and their numbers' flight, then the steady frames
        for (int i = 0; i < 300; i++)
        {
            ReplayFrame();
        }
        if (avatars[0].queuedHitCount != 0 || avatars[1].queuedHitCount != 0 || !actions[0].isPlaying || !actions[1].isPlaying)
        {
            throw new InvalidOperationException("both actions should be playing with their hits landed");
        }
    }

    [GlobalSetup(Target = nameof(Floor))]
    public void SetupFloor()
    {
        host = Host();
        SceneObject root = new("Models");
        for (int i = 0; i < 5; i++)
        {
            ICombatUnitInfo info = Info(Fighters[i]);
            SceneObject model = info.GetView()!.Instantiate(root);
            Lane(i);
            model.transform.position = from[i];
            walkers[i] = model.transform;
            if (i < 2)
            {
                TimelinePlayer player = info.GetActions()[0].GetDirector()!.Instantiate(root).GetComponent<TimelinePlayer>()!;
                model.GetComponent<IHeroView>()!.BindDirector(player, null);
                player.Play();
                actions[i] = player;
            }
        }
        for (int i = 0; i < 300; i++)
        {
            Floor();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(data, recursive: true);
    }

    [Benchmark]
    public void ReplayFrame()
    {
        for (int i = 0; i < 5; i++)
        {
            Vector3 goal = outward[i] ? to[i] : from[i];
            if (Vector3.DistanceSquared(walkers[i].position, goal) < 0.01f)
            {
                outward[i] = !outward[i];
                avatars[i].MoveTo(outward[i] ? to[i] : from[i]);
            }
        }
        host.RunFrame(FrameSeconds, backend);
        KeepPlaying();
    }

    [Benchmark(Baseline = true)]
    public void Floor()
    {
        float dt = (float)FrameSeconds;
        for (int i = 0; i < 5; i++)
        {
            Vector3 goal = outward[i] ? to[i] : from[i];
            Vector3 position = walkers[i].position;
            float distance = Vector3.Distance(position, goal);
            speeds[i] = MathF.Min(CombatAvatar.maxSpeed, speeds[i] + (CombatAvatar.acceleration * dt));
            if (distance <= speeds[i] * dt)
            {
                walkers[i].position = goal;
                speeds[i] = 0f;
                outward[i] = !outward[i];
            }
            else
            {
                walkers[i].position = position + ((goal - position) / distance * speeds[i] * dt);
            }
        }
        host.RunFrame(FrameSeconds, backend);
        KeepPlaying();
    }

    private void KeepPlaying()
    {
        foreach (TimelinePlayer action in actions)
        {
            if (action.time > BeforeEnd || !action.isPlaying)
            {
                if (!action.isPlaying)
                {
                    action.Play();
                }
                action.time = AfterHit;
            }
        }
    }

    /// <summary>Unit i walks back and forth along its own row, five cells long.</summary>
    private void Lane(int i)
    {
        from[i] = new Vector3(1f, 0f, i);
        to[i] = new Vector3(6f, 0f, i);
        outward[i] = true;
    }

    private ICombatUnitInfo Info(string name) =>
        BlueprintDefinitions.Get<ICombatUnitInfo>(host.content.LoadBlueprint("blueprints/combat/units/" + name))
        ?? throw new InvalidOperationException("no unit " + name);

    private GameHost Host()
    {
        GameHost made = ShippedBenchHost.Create(data);
        made.MakeCurrent();
        IUICanvasService canvases = made.content.LoadAsset<UICanvasServiceLocator>("assets/locators/UICanvasServiceLocator").Get();
        canvases.SetCurrentCanvasController(canvases.InstantiateCanvasController(made.content.LoadBlueprint("blueprints/ui/Combat Canvas")));
        return made;
    }
}
