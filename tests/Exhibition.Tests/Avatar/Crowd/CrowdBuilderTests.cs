/*
 * Checks when CrowdBuilder puts an AvatarCreator on the stage and how it derives the creator's
 * area from the hall bounds. The test prepares a hall, a container and a stage object, runs Build
 * to its end and searches below the stage. The Container helper can leave out the character
 * builder, which must lead to a warning and no creator.
 */
using Autofac;
using Exhibition.Avatar;
using Exhibition.Config;
using Exhibition.Engine.Input;
using Exhibition.Engine.Logging;
using Exhibition.Stage;
using Exhibition.Ui;
using Exhibition.Web;

namespace Exhibition.Tests.Avatar.Crowd;

public sealed class CrowdBuilderTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void Only_a_load_test_hall_with_a_character_builder_gets_the_crowd_creator(bool loadTest, bool withBuilder)
    {
        using var log = Log.Capture();
        var crowd = new CrowdWorld();
        var hall = new HallLayout { bounds = new HallBounds { min = new HallVector { x = -20, z = -10 }, max = new HallVector { x = 30, z = 40 } } };
        var scene = crowd.Avatars.World.Scenes.Persistent;
        var container = Container(crowd, withBuilder);
        var builder = new CrowdBuilder(hall, new Constants { loadTest = loadTest }, new UiFactory());

        var stage = scene.CreateObject("Stage");
        // Build hands out its work as a sequence, so the empty loop is what carries it through to
        // the last step.
        foreach (var _ in builder.Build(scene, stage.Transform, container))
        {
        }

        var creator = stage.GetComponentInChildren<AvatarCreator>();
        Assert.Equal(loadTest && withBuilder, creator is not null);
        Assert.Equal(loadTest && !withBuilder, log.Contains(LogLevel.Warning, CrowdBuilder.NoBuilder));
        if (creator is not null)
        {
            // The area is the hall pulled in by 1 on each side: x from -20 to 30 becomes -19 to
            // 29, and z from -10 to 40 becomes -9 to 39.
            Assert.Equal(new System.Numerics.Vector3(-19, 0, -9), creator.start);
            Assert.Equal(new System.Numerics.Vector3(29, 0, 39), creator.end);
            Assert.Equal(GenrationType.Random, creator.genrationType);
            // The text shows the starting count of 1 before any avatar has been created.
            Assert.Equal(AvatarCreator.CountPrefix + "1", creator.text!.Content);
        }
    }

    private static IContainer Container(CrowdWorld crowd, bool withBuilder)
    {
        var builder = new ContainerBuilder();
        builder.RegisterInstance(crowd.Avatars.Repo);
        builder.RegisterInstance(crowd.Avatars.World.Input).As<IInputDevice>();
        builder.RegisterType<NoLocalPlayerPosition>().As<ILocalPlayerPosition>();
        if (withBuilder)
        {
            builder.RegisterInstance(crowd.Builder);
        }

        return builder.Build();
    }
}
