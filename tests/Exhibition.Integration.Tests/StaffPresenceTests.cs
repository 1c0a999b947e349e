/*
 * Follows one booth through its assistant arriving, leaving and returning, as seen by a visitor
 * and then by the assistant. The visitor's client is given a notification center by hand, since
 * tooltips, the yes/no window and popups are read from it. Controllers and views are resolved from
 * each client's scene container. The steps build on each other: the card can only be left once the
 * assistant's avatar is gone, and only his second sign-in shows it to him.
 */
using Autofac;
using Exhibition.App;
using Exhibition.Stage;
using Exhibition.Ui;
using Exhibition.Web;
using static Exhibition.Backend.Seeding.DemoCatalog;

namespace Exhibition.Integration.Tests;

/// <summary>
/// The staff light and the visitors' cards end to end: the back end, a floor server, a visitor and the booth's
/// assistant. The light follows the assistant coming and going; a card left while he is away is waiting for him.
/// </summary>
public sealed class StaffPresenceTests : IAsyncLifetime
{
    private FloorHarness floor = null!;

    public async Task InitializeAsync() => floor = await FloorHarness.StartAsync();

    public async Task DisposeAsync() => await floor.DisposeAsync();

    [Fact]
    public async Task The_light_follows_the_assistant_and_a_card_left_while_he_is_away_waits_for_him()
    {
        // The assistant's address is built from the booth's location: location 3 would give the
        // name "assistant-3".
        var booth = Backend.Seeding.DemoPlan.Floor(FloorHarness.Floor).Booths[0];
        var assistantEmail = Backend.Seeding.DemoPlan.Email("assistant-" + booth.Location);
        var amira = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        var center = AddNotificationCenter(amira);
        var cards = Scene(amira).Resolve<VisitorCardsController>();
        // The light may be there before its booth is assigned, so both the booth and the card
        // check are waited for before the first look at the light.
        Assert.True(await floor.RunUntilAsync(() => LightOf(amira, booth.Location) is { booth: not null } && cards.Available), "the booths or the card check did not arrive");
        var light = LightOf(amira, booth.Location)!;
        Assert.False(light.IsLit);

        // The assistant arrives: the light comes on within a second of his avatar reaching the visitor.
        var assistant = await floor.JoinAsync(assistantEmail);
        Assert.True(await floor.RunUntilAsync(() => amira.CopyOf(booth.AssistantId) is not null));
        Assert.True(await floor.RunUntilAsync(() => light.IsLit, floor.FramesFor(1.0)), "the light did not come on within a second");
        light.OnEnter();
        Assert.Equal(StaffLight.StaffHere, center.tooltipInstance.description.Content);
        light.OnExit();

        // While he is there a tap offers nothing.
        light.Interact();
        Assert.False(center.yesNoInstance.window.IsOpen);

        floor.Remove(assistant);
        // The second allowed for the light starts when the visitor's copy of the avatar is gone,
        // so the time the departure takes to arrive is not counted.
        Assert.True(await floor.RunUntilAsync(() => amira.CopyOf(booth.AssistantId) is null));
        Assert.True(await floor.RunUntilAsync(() => !light.IsLit, floor.FramesFor(1.0)), "the light did not go off within a second");
        light.OnEnter();
        Assert.Equal(StaffLight.NoStaff, center.tooltipInstance.description.Content);
        light.OnExit();

        // Away: a tap asks first, and yes leaves the card.
        light.Interact();
        Assert.True(center.yesNoInstance.window.IsOpen, "no confirmation");
        center.yesNoInstance.window.Confirm();
        // Built from the controller's own format and the booth's company name, because PopupShown
        // compares the whole text.
        var left = string.Format(System.Globalization.CultureInfo.InvariantCulture, VisitorCardsController.LeftFormat, booth.Company.Name);
        Assert.True(await floor.RunUntilAsync(() => PopupShown(center, left)), "no word that the card was left");

        // The assistant comes back and hears of it, with the card listed.
        var again = await floor.JoinAsync(assistantEmail);
        var waiting = Scene(again).Resolve<VisitorCardsController>();
        Assert.True(await floor.RunUntilAsync(() => waiting.Shown.Count == 1), "the assistant was not shown the card");
        var card = waiting.Shown[0];
        // The visitor who joined with address 0 is entry 0 of the demo catalog, so the card must
        // carry that entry's id, name and company.
        Assert.Equal((Visitors[0].Id, Visitors[0].Name, Visitors[0].Company), (card.user_id, card.name, card.company));
        Assert.True(waiting.IsPanelOpen);
        var view = Scene(again).Resolve<VisitorCardsView>();
        Assert.Equal(VisitorCardsController.Count(1), view.summary.Content);
        Assert.Equal((Visitors[0].Name, Visitors[0].Company), (view.rows[0].name.Content, view.rows[0].company.Content));
        // One card fills the first row, and the next row must stay hidden.
        Assert.False(view.rows[1].root.ActiveSelf);
    }

    /// <summary>
    /// Null while no booth with this location has its data, or when that booth has no light;
    /// callers poll until it appears.
    /// </summary>
    private static StaffLight? LightOf(ClientNode client, int location) =>
        Scene(client).Resolve<StageSceneManager>().boothRepo.Values.FirstOrDefault(b => b.Data?.id == location)?.staffLight;

    /// <summary>
    /// A popup object can exist while hidden, so only one that is active in the hierarchy counts as
    /// shown.
    /// </summary>
    private static bool PopupShown(NotifcationController center, string message) =>
        center.SceneObject.Scene!.FindComponents<PopupNotificationView>().Any(p => p.SceneObject.ActiveInHierarchy && p.notification.descriptionText?.Content == message);

    private static NotifcationController AddNotificationCenter(ClientNode client)
    {
        var host = client.World.Scenes.Persistent.CreateObject(nameof(NotifcationController));
        // Kept inactive while the component is added and configured, so that it becomes active
        // only with its UI in place.
        host.SetActive(false);
        var center = host.AddComponent(new NotifcationController(client.Host.Resolve<ActionAgent>(), client.Host.Resolve<IPointerPositionSource>()));
        NotificationCenterSplashExtension.Configure(center, client.Host.Resolve<UiFactory>());
        host.SetActive(true);
        // Publishes the center through the shared wrapper, where code resolving that wrapper from
        // the host can reach it.
        client.Host.Resolve<Wrapper<NotifcationController>>().value = center;
        return center;
    }

    /// <summary>
    /// Looked up on each call, since the test needs it for the visitor and for the returned
    /// assistant.
    /// </summary>
    private static ILifetimeScope Scene(ClientNode client) => client.Host.Resolve<ContainerUtil>().GetSceneContainer();
}
