using Engine.Content;
using Engine.Scenes;
using Hero.Parameter.Interface;
using Hero.Stable.Interface;
using Hero.View.Interface;
using Base.Appointment.Interface;
using Lodestar.Base.Parameter.Interface;

namespace Lodestar.Base.Instance.Implementation;

/// <summary>Which of the owner's scenes a structure's state asks for.</summary>
public enum StructureOwnerScene
{
    Hidden,
    ReadyToBuild,
    Build,
    Work,
    Idle,
}

/// <summary>
/// A hero's structure's owner, standing beside it: hidden while the hero is not owned or the structure is
/// locked (also during its first build), otherwise in the scene of the structure's state.
/// </summary>
[ContentType("structureOwnerAvatar")]
public sealed class StructureOwnerAvatar : Behaviour
{
    public Transform? viewContainer;
    public HeroStableServiceLocator? heroStableServiceLocator;

    private IHero? hero;
    private StructureInstance? structureInstance;
    private IHeroView? heroView;
    private readonly IStructureOwnerScenario?[] scenarios = new IStructureOwnerScenario?[5];
    private StructureOwnerScene current = StructureOwnerScene.Hidden;

    /// <summary>The hero model, or none when the hero has none.</summary>
    public IHeroView? model => heroView;

    /// <summary>The scene played now; <see cref="StructureOwnerScene.Hidden"/> before the first one.</summary>
    public StructureOwnerScene currentScene => current;

    /// <summary>True while the owner is shown.</summary>
    public bool isShown => viewContainer is not null && viewContainer.sceneObject.activeSelf;

    /// <summary>The scene for a structure's state: hidden while unowned or locked; by the running appointment, else by level.</summary>
    public static StructureOwnerScene ChooseScene(bool heroOwned, bool locked, int level, StructureAppointmentType appointment) =>
        !heroOwned || locked ? StructureOwnerScene.Hidden
        : appointment == StructureAppointmentType.Craft ? StructureOwnerScene.Work
        : appointment == StructureAppointmentType.Build ? StructureOwnerScene.Build
        : level > 0 ? StructureOwnerScene.Idle
        : StructureOwnerScene.ReadyToBuild;

    public void Initialize(IHero hero, StructureInstance structureInstance, IStructureOwnerScenario? readyToBuildScenario,
        IStructureOwnerScenario? buildScenario, IStructureOwnerScenario? workScenario, IStructureOwnerScenario? idleScenario)
    {
        this.hero = hero;
        this.structureInstance = structureInstance;
        scenarios[(int)StructureOwnerScene.ReadyToBuild] = readyToBuildScenario;
        scenarios[(int)StructureOwnerScene.Build] = buildScenario;
        scenarios[(int)StructureOwnerScene.Work] = workScenario;
        scenarios[(int)StructureOwnerScene.Idle] = idleScenario;
        if (hero.GetView() is { } blueprint && viewContainer is not null)
        {
            heroView = blueprint.Instantiate(viewContainer.sceneObject).GetComponent<IHeroView>();
        }
        Step();
    }

    protected override void OnUpdate() => Step();

    private void Step()
    {
        if (hero is null || viewContainer is null)
        {
            return;
        }
        bool gone = structureInstance.IsDestroyedOrPending();
        StructureOwnerScene wanted = gone ? StructureOwnerScene.Hidden
            : ChooseScene(heroStableServiceLocator?.Get().IsHeroOwned(hero) == true, structureInstance!.IsLocked(),
                structureInstance.GetLevel(),
                structureInstance.GetAppointmentGuid() == System.Guid.Empty ? StructureAppointmentType.None : structureInstance.GetAppointmentType());
        if (wanted == StructureOwnerScene.Hidden)
        {
            if (viewContainer.sceneObject.activeSelf)
            {
                viewContainer.sceneObject.SetActive(false);
            }
            return;
        }
        if (wanted != current)
        {
            scenarios[(int)current]?.Stop();
            current = wanted;
            if (scenarios[(int)wanted] is { } scene && heroView is not null && !((EngineObject)heroView).IsDestroyed())
            {
                if (scene.GetTransform() is { } mark)
                {
                    heroView.SetPosition(mark.position);
                    heroView.SetForward(mark.forward);
                }
                scene.Play(heroView);
            }
        }
        if (!viewContainer.sceneObject.activeSelf)
        {
            viewContainer.sceneObject.SetActive(true);
        }
    }
}
