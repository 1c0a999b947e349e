using Exhibition.App;
using Exhibition.Avatar;
using Exhibition.Character;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Timing;
using Exhibition.Engine.Objects;
using Exhibition.Net;
using Exhibition.Web;

namespace Exhibition.Launcher.Bots;

/// <summary>
/// One headless visitor: signs in, fetches its avatar, connects to the floor, and once its avatar has been
/// spawned walks to a random spot of the hall and from there wanders the navigation grid as load-test mode does
/// (<see cref="AvatarRandomMover"/> on its character controller); the transform sync sends where it walks. A bot that
/// leaves the floor stops, or with rejoining on, joins again after a pause, as often as it takes.
/// </summary>
public sealed class Bot
{
    /// <summary>How long the back end may take to answer a sign-in or avatar request.</summary>
    public const double RequestTimeout = 30;

    /// <summary>How far from the hall's centre a bot's first walk may lead: far enough to reach every corner.</summary>
    public const float SpreadRadius = 60f;

    /// <summary>Least pause before a bot that left the floor joins again; up to as much again is added at random.</summary>
    public const double RejoinPause = 2;

    /// <summary>How often a bot in the hall lets go of the pixels of pictures that arrived since the last time.</summary>
    public const double TextureSweepSeconds = 10;

    private readonly ExhibitionHost host;
    private readonly string email;
    private readonly string password;
    private readonly NetworkSettings settings;
    private readonly Random random;
    private readonly List<double> roundTrips = [];
    private readonly bool rejoin;
    private readonly BotSplashHandler splash;
    private double waitingSince = double.NaN;
    private double rejoinAt = double.NaN;
    private double texturesSweptAt = double.NegativeInfinity;
    private bool leftSinceSpawn;
    private SceneObject? walker;
    private System.Numerics.Vector3 lastPosition;

    public Bot(ExhibitionHost host, string email, string password, NetworkSettings settings, int seed, bool rejoin = false)
    {
        this.rejoin = rejoin;
        this.host = host;
        this.email = email;
        this.password = password;
        this.settings = settings;
        random = new Random(seed);
        Manager = host.Resolve<AvatarNetworkManager>();
        Web = host.Resolve<IWebRequestManager>();
        splash = host.Resolve<BotSplashHandler>();
        host.Resolve<Authenticator>().OnAuthenticationError += () => Outcome = BotOutcome.Refused;
        host.World.Scenes.SceneLoaded += BotHall.Prepare;
    }

    public AvatarNetworkManager Manager { get; }

    public IWebRequestManager Web { get; }

    public BotOutcome Outcome { get; private set; } = BotOutcome.Starting;

    public string? FailureReason { get; private set; }

    public IReadOnlyList<double> RoundTrips => roundTrips;

    /// <summary>Metres the bot's own avatar has walked across the floor.</summary>
    public double Walked { get; private set; }

    /// <summary>
    /// Done joining: refused, failed, or in the hall with its avatar on its way. The avatar's body is built over
    /// frames before it can move, which on a busy machine takes a while after the spawn.
    /// </summary>
    public bool IsSettled => Outcome is BotOutcome.Refused or BotOutcome.Failed || (Outcome == BotOutcome.Spawned && Walked > 0);

    /// <summary>Was accepted by the server at some point (it may have failed later).</summary>
    public bool HasConnected { get; private set; }

    /// <summary>Had its avatar spawned at some point.</summary>
    public bool HasSpawned { get; private set; }

    /// <summary>Times the bot had its avatar again after it left the floor.</summary>
    public int Rejoins { get; private set; }

    /// <summary>Position updates this bot's client received for other avatars.</summary>
    public long PositionUpdatesReceived => Manager.Client?.Statistics.PositionSamplesReceived ?? 0;

    /// <summary>Position samples this bot's own avatar has sent.</summary>
    public long SamplesSent => walker?.GetComponent<Networking.Components.NetworkTransform>()?.SamplesSent ?? 0;

    public void Start()
    {
        waitingSince = host.World.Clock.UnscaledTime;
        Web.Login(email, password, OnSignedIn, code => Fail("sign-in refused (" + code + ")"));
    }

    /// <summary>After each frame: watch the connection and walk.</summary>
    public void Update()
    {
        if (Outcome is BotOutcome.Refused or BotOutcome.Failed)
        {
            return;
        }

        var now = host.World.Clock.UnscaledTime;
        if (Outcome is BotOutcome.Starting or BotOutcome.SignedIn && now - waitingSince > RequestTimeout)
        {
            Fail(Outcome == BotOutcome.Starting ? "no answer to the sign-in" : "no answer to the avatar request");
            return;
        }

        if (splash.LastRequest is { } left)
        {
            if (rejoin)
            {
                RejoinLater(splash, left, now);
                return;
            }

            Fail("left the floor: " + left.ErrorTitle);
            return;
        }

        if (Outcome == BotOutcome.SignedIn && Manager.IsClientConnected)
        {
            Outcome = BotOutcome.Connected;
            HasConnected = true;
        }

        if (Outcome == BotOutcome.Connected && Manager.Client?.LocalPlayer is not null)
        {
            Outcome = BotOutcome.Spawned;
            HasSpawned = true;
            if (leftSinceSpawn)
            {
                leftSinceSpawn = false;
                Rejoins++;
            }
        }

        if (Outcome == BotOutcome.Spawned && Manager.Client?.LocalPlayer?.SceneObject is { } player)
        {
            if (player != walker)
            {
                Wander(player);
                if (player.Scene is { } hall)
                {
                    BotHall.Quiet(host.World, hall, player.GetComponent<AvatarNetwork>());
                }
            }

            if (now - texturesSweptAt >= TextureSweepSeconds)
            {
                texturesSweptAt = now;
                BotTextures.Release(host.World);
            }

            var position = player.Transform.Position;
            Walked += Math.Sqrt(((position.X - lastPosition.X) * (position.X - lastPosition.X)) + ((position.Z - lastPosition.Z) * (position.Z - lastPosition.Z)));
            lastPosition = position;
        }
    }

    public void Stop()
    {
        if (Manager.IsClientActive)
        {
            Manager.ManualDisconnect();
        }
    }

    private void OnSignedIn(UserInfo? user)
    {
        if (user is null)
        {
            Fail("the sign-in answer holds no user");
            return;
        }

        host.Resolve<UserData>().SetUser(user);
        Outcome = BotOutcome.SignedIn;
        waitingSince = host.World.Clock.UnscaledTime;
        Web.RequestAvatarData(OnAvatar);
    }

    private void OnAvatar(AvatarCustomization? avatar)
    {
        var userData = host.Resolve<UserData>();
        userData.hasAvatarData = avatar is not null;
        userData.avatarCustomization = avatar ?? new AvatarCustomization(random.Next(2), random.Next(4), random.Next(4), random.Next(4), random.Next(4), random.Next(4), random.Next(4));
        Join();
    }

    /// <summary>
    /// The floor is gone (the server stopped or refused the connection): after a pause the bot connects again with
    /// the sign-in it has, and keeps trying while the server is away.
    /// </summary>
    private void RejoinLater(BotSplashHandler splash, SplashData left, double now)
    {
        if (double.IsNaN(rejoinAt))
        {
            rejoinAt = now + RejoinPause + (random.NextDouble() * RejoinPause);
            leftSinceSpawn |= HasSpawned;
            Outcome = BotOutcome.SignedIn;
            Log.Info("bot " + email + ": left the floor (" + left.ErrorTitle + "); joining again");
            return;
        }

        if (now >= rejoinAt)
        {
            rejoinAt = double.NaN;
            splash.Clear();
            Join();
        }
    }

    private void Join()
    {
        Manager.LoadSettings(settings);
        Manager.Connect();
        if (Manager.Client is { } client)
        {
            client.RoundTripMeasured += roundTrips.Add;

            // Stepped among many on one thread, the bot's frame clock would count the others' steps into its ping.
            var clock = host.Resolve<ITimeSource>();
            client.PingClock = () => clock.Seconds;

            // Nobody looks at a bot's screen: other avatars need their record, not a smoothly played-back pose.
            var template = host.Resolve<AvatarTemplate>();
            var containerUtil = host.Resolve<ContainerUtil>();
            client.RegisterSpawnHandler(AvatarTemplate.AssetId, request => request.IsOwner ? template.Instantiate() : RemoteWithoutPlayback(containerUtil));
        }

        // Connecting may take as long as the server needs; the transport's own time-out ends a dead attempt.
        waitingSince = double.PositiveInfinity;
    }

    private static SceneObject RemoteWithoutPlayback(ContainerUtil containerUtil)
    {
        var avatar = new SceneObject("Avatar");
        avatar.AddComponent(new Networking.Core.NetworkIdentity { AssetId = AvatarTemplate.AssetId });
        // Its record and calls arrive all the same; nothing of it needs to run every frame on a bot.
        avatar.AddComponent(new AvatarNetwork(containerUtil) { showsBody = false, Enabled = false });
        return avatar;
    }

    /// <summary>
    /// Makes sure the avatar wanders: the load-test walker that the avatar's own set-up adds, or one added here, on a
    /// character controller that is switched on at once, since nobody waits to see a bot's body.
    /// </summary>
    private void Wander(SceneObject player)
    {
        walker = player;
        lastPosition = player.Transform.Position;
        var controller = player.GetComponent<CharacterControllerV2>();
        if (controller is null)
        {
            controller = AvatarMovement.AddTo(player, host.Resolve<ContainerUtil>(), []).Controller;
            var constants = host.Resolve<Constants>();
            controller.ApplySpeeds(constants.moveSpeed, constants.turnSpeed);
        }

        if (player.GetComponent<AvatarRandomMover>() is null)
        {
            player.AddComponent(new AvatarRandomMover { characterController = controller, Random = new Random(random.Next()) });
        }

        controller.Enabled = true;

        // Visitors spread over the floor: the first walk leads to a random spot of the hall, the wandering starts there.
        if (host.World.Navigation.RandomPoint(random, System.Numerics.Vector3.Zero, SpreadRadius, out var spot))
        {
            controller.MoveTo(spot);
        }
    }

    private void Fail(string reason)
    {
        if (Outcome is BotOutcome.Failed or BotOutcome.Refused)
        {
            return;
        }

        FailureReason = reason;
        Outcome = BotOutcome.Failed;
        Log.Warning("bot " + email + ": " + reason);
    }
}
