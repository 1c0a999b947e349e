/*
 * Keeps each request's callback until the test calls Answer, so a test can look at the state while
 * the lists are still on their way.
 */
using Exhibition.Web;

namespace Exhibition.Tests.Stage.Map;

/// <summary>Floors 1 and 2 whose booth lists the test answers when it likes.</summary>
internal sealed class FakeFloorBoothLists : IFloorBoothLists
{
    public List<(int Floor, Action<List<BoothData>?> Answer)> Requests { get; } = [];

    public IReadOnlyList<int> Floors { get; } = [1, 2];

    public void RequestFloorBooths(int floor, Action<List<BoothData>?> OnComplete) => Requests.Add((floor, OnComplete));

    public void Answer(int floor, List<BoothData>? booths)
    {
        // The copy lets a callback ask for another list without upsetting the loop. Answered
        // requests stay in the list, so a second Answer for a floor calls the same callbacks
        // again.
        foreach (var (_, answer) in Requests.Where(r => r.Floor == floor).ToArray())
        {
            answer(booths);
        }
    }
}
