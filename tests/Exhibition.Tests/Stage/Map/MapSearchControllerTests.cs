/*
 * Drives the map's company search from typing to arrival, on an open map whose floor lists the
 * test answers itself. Typing asks for the lists of both floors, and the results fill in as the
 * answers come. Choosing a row then either puts the visitor in front of a booth on this floor or
 * starts a journey through the elevator, kept in the TravelPlan. In both cases the map closes.
 */
using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Stage;

namespace Exhibition.Tests.Stage.Map;

public sealed class MapSearchControllerTests
{
    [Fact]
    public void Typing_part_of_a_name_lists_the_booths_of_both_floors_with_their_floor_this_floor_first()
    {
        using var map = MapStage.Open(ClientType.Client);
        var search = map.Search;

        // No list has been answered yet, so the status must say that reading is under way and not
        // that nothing was found.
        map.Type("o");
        Assert.Equal(MapSearchController.Reading, map.Controller.View.searchStatus.Content);
        Assert.Equal([1, 2], map.Lists.Requests.Select(r => r.Floor));

        map.Lists.Answer(1, [BoothRecords.Of(1, 1, BoothTypes.Gold, "Aurora Robotics", 11), BoothRecords.Of(1, 8, BoothTypes.Bronze, "Harbor Finance", 9)]);
        map.Lists.Answer(2, [BoothRecords.Of(2, 13, BoothTypes.Information, "Zephyr Air", 4), BoothRecords.Of(2, 2, BoothTypes.Gold, "Pinnacle Build", 11)]);

        // The query is still "o" and is not typed again: the arriving lists refresh the results by
        // themselves. Neither name from floor 2 contains an "o".
        Assert.Equal(["Aurora Robotics", "Harbor Finance"], search.Results.Select(r => r.Title));
        // No further answer is given from here on, so this search has to work from the lists
        // already received.
        map.Type("ZEP");
        var row = map.Controller.View.searchRows[0];
        Assert.Equal(("Zephyr Air", "Floor 2"), (row.title.Content, row.floor.Content));
        Assert.True(row.button.SceneObject.ActiveSelf);
        // There is one match, so the second row must be hidden and not left showing an earlier
        // result.
        Assert.False(map.Controller.View.searchRows[1].button.SceneObject.ActiveSelf);

        map.Type("xyz");
        Assert.Empty(search.Results);
        Assert.Equal(MapSearchController.NothingFound, map.Controller.View.searchStatus.Content);
    }

    [Fact]
    public void Choosing_a_company_of_this_floor_takes_the_visitor_in_front_of_its_booth()
    {
        using var map = MapStage.Open(ClientType.Client);
        var record = BoothRecords.Of(1, 8, BoothTypes.Bronze, "Harbor Finance", 9);
        // The stage's booths and the search lists are answered separately. Both get the same
        // record, so the chosen result can be matched to a booth standing in the hall.
        map.Harness.Web.AnswerBooths([record]);
        map.Type("harbor");
        map.Lists.Answer(1, [record]);
        map.Lists.Answer(2, []);

        map.Controller.View.searchRows[0].button.OnClick.Invoke();

        var location = map.Scene.FindComponents<BaseBoothController>().Single(b => b.ID == record.ID).TeleportLocation!;
        var at = map.Avatar.Transform.Position;
        // Only the distance on the floor counts, height left out. The visitor may be placed
        // anywhere within BoothSpread of the teleport location, with half a unit of tolerance.
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(location.Position.X, location.Position.Z)) <= MapViewController.BoothSpread + 0.5f, "the visitor stands at " + at);
        Assert.False(map.Controller.open);
    }

    [Fact]
    public void Choosing_a_company_of_another_floor_takes_the_visitor_to_the_elevator_and_offers_the_ride_to_its_floor()
    {
        using var map = MapStage.Open(ClientType.Client);
        map.Type("zephyr");
        map.Lists.Answer(1, []);
        map.Lists.Answer(2, [BoothRecords.Of(2, 13, BoothTypes.Information, "Zephyr Air", 4)]);

        map.Controller.View.searchRows[0].button.OnClick.Invoke();
        // The elevator dialog is checked only after these steps, which give the visitor's move to
        // the elevator time to finish.
        map.Harness.Step(20);

        var scene = map.Harness.Host.Resolve<ContainerUtil>().GetSceneContainer();
        var dialogs = scene.Resolve<ElevatorViewController>();
        var elevator = map.Scene.FindComponents<Elevator>().Single();
        Assert.True(dialogs.IsEntering);
        Assert.Same(elevator, dialogs.elevator);
        Assert.Equal("Take the elevator to Floor 2 for Zephyr Air?", dialogs.View.EntringMessage.Content);
        Assert.True(elevator.InDistance(map.Avatar.Transform.Position).InDistance);
        var plan = map.Harness.Host.Resolve<TravelPlan>();
        // The plan keeps the booth's identity as well as the floor, so it names the chosen booth
        // and not just where to ride.
        Assert.Equal((2, BoothTypes.Identity(BoothTypes.Information, 2, 13)), (plan.floor, plan.boothIdentity));
        Assert.False(map.Controller.open);

        // No: the visitor walks on and the journey is off.
        dialogs.No();
        Assert.Null(plan.floor);
    }
}
