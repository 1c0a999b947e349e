using Exhibition.Engine.Logging;

namespace Exhibition.Avatar;

/// <summary>Indices outside a repository (stored with a larger wardrobe, for instance) skip that one entry.</summary>
internal static class RepoIndex
{
    public static bool Check(int index, int count, string what)
    {
        if (index >= 0 && index < count)
        {
            return true;
        }

        Log.Warning("The " + what + " index " + index + " is outside its " + count + " entries and was skipped.");
        return false;
    }
}
