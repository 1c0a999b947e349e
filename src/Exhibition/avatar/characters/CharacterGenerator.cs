namespace Exhibition.Avatar.Characters;

/// <summary>
/// Builds avatars in the order they asked. With <see cref="FastGeneration"/> every waiting build is finished in
/// the frame's update; without it, one step of the first waiting build runs per frame, so the cost of many
/// avatars joining at once spreads over frames. A build asked for again before it finishes starts over.
/// </summary>
public sealed class CharacterGenerator(CharacterLibrary library, MeshCache meshes)
{
    private readonly List<CharacterBuild> queue = [];

    public bool FastGeneration { get; set; } = true;

    public int QueueLength => queue.Count;

    public CharacterLibrary Library { get; } = library;

    public MeshCache Meshes { get; } = meshes;

    /// <summary>Runs the frame's share of building: called once per frame by the context.</summary>
    public void Step()
    {
        if (queue.Count == 0)
        {
            return;
        }

        if (!FastGeneration)
        {
            Advance(queue[0]);
            return;
        }

        // Builds asked for by the handlers of the ones finishing now wait for the next frame.
        var waiting = queue.ToArray();
        foreach (var build in waiting)
        {
            while (queue.Contains(build) && !Advance(build))
            {
            }
        }
    }

    internal bool IsQueued(CharacterAvatar avatar) => queue.Exists(b => b.Avatar == avatar);

    internal void Request(CharacterAvatar avatar)
    {
        var existing = queue.Find(b => b.Avatar == avatar);
        if (existing is not null)
        {
            existing.Restart();
            return;
        }

        queue.Add(new CharacterBuild(avatar, Library, Meshes));
    }

    internal void Cancel(CharacterAvatar avatar)
    {
        var index = queue.FindIndex(b => b.Avatar == avatar);
        if (index >= 0)
        {
            queue[index].Abandon();
            queue.RemoveAt(index);
        }
    }

    /// <summary>One step of a build; true once it has left the queue (finished, failed or abandoned).</summary>
    private bool Advance(CharacterBuild build)
    {
        bool done;
        try
        {
            done = build.Step();
        }
        catch (Exception e)
        {
            Engine.Logging.Log.Exception(e, "building the avatar " + build.Avatar.Name + " failed");
            build.Abandon();
            done = true;
        }

        if (!done)
        {
            return false;
        }

        queue.Remove(build);
        build.Finish();
        return true;
    }
}
