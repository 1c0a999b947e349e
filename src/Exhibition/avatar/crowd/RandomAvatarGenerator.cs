using Exhibition.Avatar.Characters;
using Exhibition.Engine.Animation;
using Exhibition.Engine.Input;
using Exhibition.Engine.Objects;
using Exhibition.Net;

namespace Exhibition.Avatar;

/// <summary>
/// Dresses one avatar placed in a scene: by the generation kind when it starts, in a new random look on H. With
/// <see cref="RandomAnimationFrame"/> the body stands or walks from a random point of its clip, so that a group of
/// them does not move in step.
/// </summary>
public sealed class RandomAvatarGenerator(MasterAvatarRepo avatarRepo, IInputDevice input) : Component
{
    public const string ForwardState = "forward";
    public const string IdleState = "idle";

    public GenrationType genrationType = GenrationType.Default;
    public bool RandomAnimationFrame;
    public AvatarController avatarBuilder = new();
    public List<AvatarCustomization> customSets = [];

    /// <summary>The draws of the looks and the animation; replaceable so that a test can fix them.</summary>
    public Random Random { get; set; } = Random.Shared;

    public MasterAvatarRepo AvatarRepo => avatarRepo;

    protected override void Start()
    {
        avatarBuilder.Setup(avatarRepo, this);
        switch (genrationType)
        {
            case GenrationType.List:
                avatarBuilder.Load(CrowdLooks.Choose(GenrationType.List, avatarRepo, customSets, Random));
                break;
            case GenrationType.Random:
                avatarBuilder.LoadRandom();
                break;
            default:
                avatarBuilder.Load(AvatarCustomization.Default);
                break;
        }

        if (RandomAnimationFrame && avatarBuilder.avatar is { } avatar)
        {
            // The body (and its animator) only exists once the avatar's first build has finished.
            if (avatar.GetComponent<Animator>() is { } animator)
            {
                PlayRandomFrame(animator);
            }
            else
            {
                avatar.CharacterUpdated += PlayOnFirstBody;
            }
        }
    }

    protected override void Update()
    {
        if (input.GetKeyDown(Key.H))
        {
            avatarBuilder.LoadRandom();
        }
    }

    private void PlayOnFirstBody(CharacterData data)
    {
        avatarBuilder.avatar!.CharacterUpdated -= PlayOnFirstBody;
        if (data.GetComponent<Animator>() is { } animator)
        {
            PlayRandomFrame(animator);
        }
    }

    private void PlayRandomFrame(Animator animator)
    {
        var walking = Random.NextSingle() > 0.3f;

        // The avatars' state machine leaves "forward" unless its switch is on; the switches keep the chosen state.
        animator.SetBool(AvatarAnimatorController.ForwardParameter, walking);
        animator.SetBool(AvatarAnimatorController.IdleParameter, !walking);
        animator.Play(walking ? ForwardState : IdleState, 0, Random.NextSingle());
    }
}
