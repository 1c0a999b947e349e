/*
 * Checks that a choice over a repository of four entries clamps its index both when created and
 * when stepped, and hands that index to the repository. A recording repository stands in for real
 * clothing, so only the index arithmetic is tested.
 */
using Exhibition.Avatar;
using Exhibition.Avatar.Characters;

namespace Exhibition.Tests.Avatar.Customize;

public sealed class AvatarCustomizeChoiseTests
{
    [Theory]
    [InlineData(2, 2, 3, 1)]
    [InlineData(9, 3, 3, 1)]
    [InlineData(-2, 0, 1, 0)]
    public void The_index_stays_within_the_entries_on_creation_and_when_stepping_without_wrapping(int start, int created, int afterNext, int afterPrevious)
    {
        var repo = new RecordingRepo(4);
        var choise = new AvatarCustomizeChoise(repo, start);
        Assert.Equal(created, choise.Index);

        // With start 9 the index becomes 3, stays 3 on Next and falls to 1 after two steps back.
        // With start -2 it goes 0, 1, 0 and the second step back has no effect.
        choise.Next();
        Assert.Equal(afterNext, choise.Index);
        choise.Previous();
        choise.Previous();
        Assert.Equal(afterPrevious, choise.Index);

        choise.ToAvatar(AvatarWorld.LooseAvatar());
        Assert.Equal([afterPrevious], repo.Applied);
    }

    private sealed class RecordingRepo(int count) : IAvatarChoiseRepo
    {
        public List<int> Applied { get; } = [];

        public int Count => count;

        public void ToAvatar(CharacterAvatar avatar, int index) => Applied.Add(index);
    }
}
