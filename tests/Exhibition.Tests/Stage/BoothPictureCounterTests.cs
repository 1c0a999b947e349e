/*
 * Checks that opened booth pictures are posted to the statistics back end only when it says that
 * it counts them. The first test drives the counter directly; the second taps picture frames in a
 * loaded hall whose container holds the same scripted back end. The script keeps the counter's
 * callback until Answer is called, so a test can place openings before and after the answer.
 */
using Autofac;
using Exhibition.Character;
using Exhibition.Host;
using Exhibition.Stage;
using Exhibition.Web;

namespace Exhibition.Tests.Stage;

public sealed class BoothPictureCounterTests
{
    public static TheoryData<string, bool?, int[]> Answers => new()
    {
        // the back end, its answer to the question (null: no extension client, as with the mock back end), the booths posted
        { "a back end that counts pictures", true, [607, 607, 608] },
        { "a back end that does not name the extension", false, [] },
        { "the mock back end", null, [] },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Pictures_are_posted_only_when_the_back_end_counts_them_and_none_opened_before_its_answer_is_lost(string what, bool? answer, int[] posted)
    {
        var statistics = new ScriptedPictureStatistics();
        // With no client the counter is given null and must still take openings; the script is
        // then never handed over and sees no question.
        var counter = new BoothPictureCounter(answer is null ? null : statistics);

        counter.Opened(607);
        counter.Opened(607);
        Assert.Empty(statistics.Posted);
        if (answer is { } said)
        {
            // For true, the two held openings of 607 are posted now and 608 follows directly,
            // which gives 607, 607, 608. For false the held ones are dropped.
            statistics.Answer(said);
        }

        counter.Opened(608);

        Assert.Equal(posted, statistics.Posted);
        Assert.True((answer is null ? 0 : 1) == statistics.Questions, what + " was asked " + statistics.Questions + " times");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tapped_booth_picture_counts_whether_the_host_or_the_picture_viewer_opens_it(bool host)
    {
        var statistics = new ScriptedPictureStatistics();
        using var harness = new StageHarness(extraBindings: b =>
        {
            b.RegisterInstance(new HostPresence(host));
            b.RegisterInstance(statistics).As<IPictureStatistics>();
        });
        var scene = harness.LoadStage();
        var booth = scene.FindComponents<BronzeBoothController>().Single(b => b.id == 7);
        // Floor 1 and place 7 give id 1007 but db_id 500 + 100 + 7 = 607, and the postings carry
        // the db_id.
        harness.Web.AnswerBooths([BoothRecords.Of(1, 7, Exhibition.Stage.BoothTypes.Bronze, "Garnet Textiles", 9)]);
        harness.Step(2);

        // This tap comes before the answer and the next one after it, so both the held and the
        // direct posting are exercised.
        booth.frames[1].SceneObject.GetComponent<InteractbleEvents>()!.Interact();
        statistics.Answer(true);
        harness.Step(1);
        booth.frames[2].SceneObject.GetComponent<InteractbleEvents>()!.Interact();

        Assert.Equal([607, 607], statistics.Posted);
        Assert.Equal(host ? 2 : 0, harness.Sender.Calls.Count(c => c.StartsWith("OpenBoothImage ", StringComparison.Ordinal)));
    }

    private sealed class ScriptedPictureStatistics : IPictureStatistics
    {
        private readonly List<Action<bool>> questions = [];

        public List<int> Posted { get; } = [];

        public int Questions => questions.Count;

        public void CheckAvailable(Action<bool> OnComplete) => questions.Add(OnComplete);

        public void PictureOpened(int boothId) => Posted.Add(boothId);

        public void Answer(bool available) => questions.ForEach(q => q(available));
    }
}
