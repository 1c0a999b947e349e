/*
 * Pins down how SyncDictionary stores items by id and reports changes to its subscribers.
 * RecordingSyner turns each callback into a short text such as "add 1,2", so a test can compare
 * the exact order and content of the notifications. A subscriber first receives the present
 * content as one add batch, which is why tests either expect that entry or clear it. Afterwards
 * Add reports a single new item, while Update takes a whole snapshot and reports the differences.
 */
using Exhibition.Engine.Logging;
using Exhibition.Net;

namespace Exhibition.Tests.Net;

public sealed class SyncDictionaryTests
{
    /// <summary>
    /// Ids come from the given function, and debug mode makes misuse show up in the log. xUnit
    /// creates the class anew for each test, so the collection starts empty.
    /// </summary>
    private readonly SyncDictionary<Item> items = new(i => i.Id, debugMode: true);

    [Fact]
    public void A_late_subscriber_gets_every_current_item_in_one_call()
    {
        items.Add(new Item(1));
        items.Add(new Item(2));
        items.Add(new Item(3));
        var syner = new RecordingSyner();

        items.Subscribe(syner);

        Assert.Equal(["add 1,2,3"], syner.Calls);
    }

    [Fact]
    public void Subscribing_to_an_empty_collection_delivers_an_empty_batch()
    {
        var syner = new RecordingSyner();

        items.Subscribe(syner);

        // Nothing follows the blank because the batch has no ids; the call is made all the same.
        Assert.Equal(["add "], syner.Calls);
    }

    [Fact]
    public void Subscribing_twice_is_ignored_and_logged_in_debug_mode()
    {
        var syner = new RecordingSyner();
        items.Subscribe(syner);
        using var log = Log.Capture();

        items.Subscribe(syner);
        items.Add(new Item(1));

        // A second registration would show up as another opening batch or as "add 1" twice.
        Assert.Equal(["add ", "add 1"], syner.Calls);
        Assert.True(log.Contains(LogLevel.Error, SyncDictionary<Item>.SynerAlreadySubscribe));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Unsubscribing_a_stranger_does_nothing_and_is_logged_only_in_debug_mode(bool debugMode, int errors)
    {
        // Needs its own collection, since the shared field has debug mode fixed to true.
        var quiet = new SyncDictionary<Item>(i => i.Id, debugMode);
        using var log = Log.Capture();

        quiet.UnSubscribe(new RecordingSyner());

        Assert.Equal(errors, log.Count(LogLevel.Error, SyncDictionary<Item>.SynerAlreadyUnsubscribe));
    }

    [Fact]
    public void An_unsubscribed_syner_hears_nothing_more()
    {
        var syner = new RecordingSyner();
        items.Subscribe(syner);

        items.UnSubscribe(syner);
        items.Add(new Item(1));
        // This snapshot drops item 1 and adds item 2, so a syner still registered would be called
        // for both.
        items.Update([new Item(2)]);

        Assert.Equal(["add "], syner.Calls);
    }

    [Fact]
    public void Add_of_a_known_id_neither_replaces_nor_notifies()
    {
        var original = new Item(1, "old");
        items.Add(original);
        var syner = new RecordingSyner();
        items.Subscribe(syner);

        items.Add(new Item(1, "new"));

        Assert.Same(original, items[1]);
        // The only entry is the opening batch; the refused Add stays silent.
        Assert.Equal(["add 1"], syner.Calls);
    }

    [Fact]
    public void A_snapshot_is_delivered_as_removals_then_updates_then_additions_to_each_syner_in_turn()
    {
        items.Add(new Item(1));
        items.Add(new Item(2));
        // Both syners write into this one list, which makes the order between them visible.
        var log = new List<string>();
        var first = new RecordingSyner("a", log);
        var second = new RecordingSyner("b", log);
        items.Subscribe(first);
        items.Subscribe(second);
        log.Clear();
        var refreshed = new Item(2, "refreshed");

        items.Update([refreshed, new Item(3)]);

        // The content 1, 2 against the snapshot 2, 3 removes 1, updates 2 and adds 3. Each kind
        // reaches both syners before the next kind begins.
        Assert.Equal(["a remove 1", "b remove 1", "a update 2", "b update 2", "a add 3", "b add 3"], log);
        Assert.Same(refreshed, items[2]);
        Assert.False(items.Contain(1));
        // Sorted first, so the test does not depend on the order in which ToList returns the
        // items.
        Assert.Equal([2, 3], items.ToList().Select(i => i.Id).Order());
    }

    [Fact]
    public void A_snapshot_equal_to_the_content_updates_every_item_and_reports_empty_batches()
    {
        items.Update([new Item(1), new Item(2)]);
        var syner = new RecordingSyner();
        items.Subscribe(syner);
        syner.Calls.Clear();

        items.Update([new Item(1), new Item(2)]);

        // Items are not compared with their predecessors: an id present on both sides counts as an
        // update even when nothing changed. Empty batches are delivered too.
        Assert.Equal(["remove ", "update 1,2", "add "], syner.Calls);
    }

    [Fact]
    public void Removed_items_are_the_old_objects_and_an_empty_snapshot_removes_everything_at_once()
    {
        var one = new Item(1);
        var two = new Item(2);
        items.Add(one);
        items.Add(two);
        var syner = new RecordingSyner();
        items.Subscribe(syner);
        // Drops the opening add batch, so that index 0 below is the removal.
        syner.Batches.Clear();

        items.Update(new List<Item>());

        Assert.Equal([one, two], syner.Batches[0]);
        Assert.Empty(items.ToList());
    }

    [Fact]
    public void A_list_snapshot_with_a_repeated_id_keeps_the_first_and_logs_in_debug_mode()
    {
        var first = new Item(5, "first");
        using var log = Log.Capture();

        items.Update([first, new Item(5, "second")]);

        // The second item with id 5 is dropped, so the order of the list decides which one is
        // kept.
        Assert.Same(first, items[5]);
        Assert.Single(items.ToList());
        Assert.True(log.Contains(LogLevel.Error, SyncDictionary<Item>.ItemRegisteredTwice));
    }

    [Fact]
    public void OnSnapShot_follows_a_list_snapshot_after_the_subscribers_are_told()
    {
        var order = new List<string>();
        items.Subscribe(new RecordingSyner("s", order));
        items.OnSnapShot += () => order.Add("snapshot");
        order.Clear();

        items.Update([new Item(1)]);
        items.Update(new Dictionary<int, Item> { [2] = new Item(2) });

        // The event fires once, after the list snapshot's three batches. The dictionary snapshot
        // sends its batches as well but does not raise it.
        Assert.Equal(["s remove ", "s update ", "s add 1", "snapshot", "s remove 1", "s update ", "s add 2"], order);
    }

    [Fact]
    public void Asking_for_an_absent_id_is_an_error()
    {
        // The indexer throws rather than returning null, so a caller unsure of an id has to ask
        // Contain first.
        Assert.Throws<KeyNotFoundException>(() => items[42]);
    }

    /// <summary>
    /// Records compare by value, so tests that care which object is stored use Assert.Same.
    /// </summary>
    private sealed record Item(int Id, string Text = "");

    private sealed class RecordingSyner(string name = "", List<string>? shared = null) : IDictionarySyner<Item>
    {
        public List<string> Calls { get; } = shared ?? [];

        public List<List<Item>> Batches { get; } = [];

        public void AddItem(List<Item> items) => Record("add", items);

        public void RemoveItem(List<Item> items) => Record("remove", items);

        public void UpdateItem(List<Item> items) => Record("update", items);

        private void Record(string kind, List<Item> items)
        {
            // Copies the batch, so a later change to the list passed in cannot alter what was
            // recorded.
            Batches.Add([.. items]);
            var prefix = name.Length == 0 ? string.Empty : name + " ";
            Calls.Add(prefix + kind + " " + string.Join(",", items.Select(i => i.Id)));
        }
    }
}
