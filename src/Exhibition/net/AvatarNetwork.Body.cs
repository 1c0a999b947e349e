using System.Numerics;
using Exhibition.Config;
using Exhibition.Engine.Animation;
using Exhibition.Networking.Components;

namespace Exhibition.Net;

/// <summary>
/// The avatar's body: built by the stage's character builder from the synchronised look, attached under the
/// avatar, its animator handed to the controller and the animator relay. Until it is there nothing moves.
/// </summary>
public sealed partial class AvatarNetwork
{
    /// <summary>Whether this copy gets a built body; copies nobody looks at (a load-test bot's) go without.</summary>
    public bool showsBody = true;

    /// <summary>The built body's animator, once it is attached.</summary>
    public Animator? bodyAnimator { get; private set; }

    /// <summary>The built body is attached.</summary>
    public bool isAvatarReady { get; private set; }

    /// <summary>Asks the character builder for the body; without one the avatar goes on as it is.</summary>
    private void BuildBody()
    {
        if (services.CharacterBuilder is not { IsDestroyed: false } builder || record is null || !showsBody)
        {
            OnBodyReady();
            return;
        }

        builder.CreateAvatar(record.customization, body =>
        {
            // The avatar may have left before its body was ready: the body goes with it.
            if (IsDestroyed || SceneObject.IsDestroyed)
            {
                body.SceneObject.Destroy();
                return;
            }

            body.Transform.SetParent(Transform, false);
            body.Transform.LocalPosition = Vector3.Zero;
            body.Transform.LocalRotation = Quaternion.Identity;
            AttachAnimator(body);
            OnBodyReady();
        });
    }

    /// <summary>The body's animator drives the avatar from now on, locally and through the animator relay.</summary>
    private void AttachAnimator(Animator animator)
    {
        bodyAnimator = animator;
        characterController?.UseAnimator(animator);
        if (networkAnimator is not null)
        {
            if (networkAnimator.Animator is AnimatorBinding { Animator: { } previous } && previous != animator && !previous.IsDestroyed)
            {
                previous.SceneObject.Destroy();
            }

            networkAnimator.Animator = new AnimatorBinding(animator);
        }
    }

    /// <summary>The built body is on: the owner sees the hall and may walk (an assistant only turns).</summary>
    private void OnBodyReady()
    {
        isAvatarReady = true;
        if (!IsLocalPlayer)
        {
            return;
        }

        services.Fader?.FadeOut();
        var role = record?.userInfo.roleID;
        if (role is (int)ClientType.Admin or (int)ClientType.Client)
        {
            SetMovmentState(true);
            if (collider is not null)
            {
                collider.Enabled = false;
            }

            if (characterController is not null)
            {
                characterController.Enabled = true;
            }
        }
        else if (characterController is not null)
        {
            // An assistant stays at its booth: it may turn but not walk.
            characterController.Enabled = true;
            characterController.EnableMovement = false;
        }
    }
}
