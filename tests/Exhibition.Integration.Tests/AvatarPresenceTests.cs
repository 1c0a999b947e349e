using Autofac;
using Exhibition.App;
using Exhibition.Engine.Audio;
using Exhibition.Net;
using Exhibition.Social;
using Exhibition.Stage;
using Exhibition.Ui;
using static Exhibition.Backend.Seeding.DemoCatalog;

namespace Exhibition.Integration.Tests;

/// <summary>How avatars appear to each other: console lines, names, the local player, card readers and the assistant's ear.</summary>
public sealed class AvatarPresenceTests : IAsyncLifetime
{
    private FloorHarness floor = null!;

    public async Task InitializeAsync() => floor = await FloorHarness.StartAsync();

    public async Task DisposeAsync() => await floor.DisposeAsync();

    [Fact]
    public async Task Arrivals_and_departures_are_console_lines_in_the_colour_of_who_came_or_left()
    {
        var amira = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        var chen = await floor.JoinAsync(FloorHarness.VisitorEmail(2));
        var booth = Backend.Seeding.DemoPlan.Floor(FloorHarness.Floor).Booths[0];
        var assistant = await floor.JoinAsync(Backend.Seeding.DemoPlan.Email("assistant-" + booth.Location));
        var assistantName = Backend.Seeding.DemoPlan.AssistantsOf(FloorHarness.Floor)[0].Name;
        Assert.True(await floor.RunUntilAsync(() => Lines(amira).Count() == 2 && Lines(assistant).Count() == 2), string.Join(" | ", Lines(amira)) + " || " + string.Join(" | ", Lines(assistant)));

        chen.Manager.ManualDisconnect();
        Assert.True(await floor.RunUntilAsync(() => Lines(amira).Count() == 3));

        Assert.Equal(
            [Line(Visitors[2].Name, "entered ", AvatarNetwork.GuestLineColor), Line(assistantName, "entered ", AvatarNetwork.AssistantLineColor), Line(Visitors[2].Name, "left", AvatarNetwork.GuestLineColor)],
            Lines(amira));

        // Whoever was there already is announced to the newcomer too.
        Assert.Equal([Line(Visitors[0].Name, "entered ", ReachTextUtil.Color.white), Line(Visitors[2].Name, "entered ", AvatarNetwork.GuestLineColor)], Lines(assistant).Take(2));
    }

    [Fact]
    public async Task The_own_avatar_is_the_stage_s_local_player_and_only_other_avatars_show_their_names()
    {
        var amira = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        var ben = await floor.JoinAsync(FloorHarness.VisitorEmail(1));
        Assert.True(await floor.RunUntilAsync(() => amira.CopyOf(Visitors[1].Id) is not null));

        Assert.Same(amira.Avatar, Scene(amira).Resolve<StageSceneManager>().LocalPlayer);
        Assert.False(amira.Avatar!.nameView!.SceneObject.ActiveSelf);
        var benOnAmira = amira.CopyOf(Visitors[1].Id)!;
        Assert.True(benOnAmira.nameView!.SceneObject.ActiveSelf);
        Assert.Equal(Visitors[1].Name, benOnAmira.nameView.text.Content);
        Assert.True(AvatarNetwork.AvatarEntered);
        Assert.Same(ben.Avatar, Scene(ben).Resolve<StageSceneManager>().LocalPlayer);
    }

    [Fact]
    public async Task Opening_a_business_card_tells_its_owner_who_is_reading_it_each_time()
    {
        var amira = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        var ben = await floor.JoinAsync(FloorHarness.VisitorEmail(1));
        Assert.True(await floor.RunUntilAsync(() => amira.CopyOf(Visitors[1].Id) is not null && Lines(ben).Any()));
        var card = Scene(amira).Resolve<BusinessCardViewController>();
        var benOnAmira = amira.CopyOf(Visitors[1].Id)!;
        var before = Lines(ben).Count();

        card.Open(benOnAmira.data!.userInfo, benOnAmira);
        card.Close();
        card.Open(benOnAmira.data!.userInfo, benOnAmira);

        var reading = "<color=white>" + string.Format(System.Globalization.CultureInfo.InvariantCulture, AvatarNetwork.ReadingYourInfoFormat, Visitors[0].Name) + "</color>";
        Assert.True(await floor.RunUntilAsync(() => Lines(ben).Count() == before + 2), "the card's owner was not told");
        Assert.All(Lines(ben).Skip(before), line => Assert.Equal(reading, line));
    }

    [Fact]
    public async Task An_assistant_hears_visitors_arrive_and_a_visitor_hears_nothing()
    {
        var booth = Backend.Seeding.DemoPlan.Floor(FloorHarness.Floor).Booths[1];
        var assistant = await floor.JoinAsync(Backend.Seeding.DemoPlan.Email("assistant-" + booth.Location));
        var amira = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        await floor.JoinAsync(FloorHarness.VisitorEmail(1));
        Assert.True(await floor.RunUntilAsync(() => Lines(assistant).Count() == 2 && Lines(amira).Count() == 2));

        Assert.Equal([AssisstantSoundController.DefaultUserEnterClip, AssisstantSoundController.DefaultUserEnterClip], ((SilentSoundPlayer)assistant.World.Audio).Played);
        Assert.Empty(((SilentSoundPlayer)amira.World.Audio).Played);
        Assert.Null(Scene(amira).ResolveOptional<AssisstantSoundController>());
    }

    private static ILifetimeScope Scene(ClientNode client) => client.Host.Resolve<ContainerUtil>().GetSceneContainer();

    private static IEnumerable<string> Lines(ClientNode client) => Scene(client).Resolve<ConsoleViewController>().Lines.Select(t => t.Content).ToList();

    private static string Line(string name, string verb, string color) => "<color=" + color + ">[" + name + "] has " + verb + " the floor</color>";
}
