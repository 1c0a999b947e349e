using Exhibition.Ui;

namespace Exhibition.Meetings;

public sealed partial class ReservationNotifier
{
    /// <summary>The reminders of one meeting still to show, each due at its own instant.</summary>
    public sealed class MeetingNotification
    {
        private readonly ReservationNotifier owner;
        private readonly DateTimeOffset start;
        private readonly Queue<Item> items = new();
        private App.ActionHandle? pending;
        private Item? current;
        private bool removed;

        internal MeetingNotification(MeetingData meetingData, ReservationNotifier owner, DateTimeOffset start)
        {
            this.meetingData = meetingData;
            this.owner = owner;
            this.start = start;
        }

        public MeetingData meetingData { get; internal set; }

        /// <summary>The reminders not shown yet, the one being waited for included.</summary>
        public IReadOnlyList<Item> Items => current is { } waiting ? [waiting, .. items] : [.. items];

        public void Append(string message, DateTimeOffset due)
        {
            items.Enqueue(new Item(message, due));
            if (pending is null && current is null)
            {
                ScheduleNext();
            }
        }

        /// <summary>Waits for the next reminder's instant.</summary>
        public void ScheduleNext()
        {
            if (removed || !items.TryDequeue(out var item))
            {
                return;
            }

            current = item;
            pending = owner.agent.WaitUntil(() => ShowNotification(item), () => owner.clock.Now >= item.due);
        }

        /// <summary>Shows the reminder once no other window is open; then waits for the next or is done.</summary>
        public void ShowNotification(Item item)
        {
            var now = owner.clock.Now;

            // Overtaken while the client was asleep: the next reminder says it better, or the meeting has begun.
            var overtaken = now >= start || (items.TryPeek(out var next) && now >= next.due);
            if (!overtaken)
            {
                if (owner.notificationController.value is not { } center)
                {
                    Next();
                    return;
                }

                if (ModalWindows.AnyOpen(center))
                {
                    pending = owner.agent.WaitUntil(() => ShowNotification(item), () => !ModalWindows.AnyOpen(center));
                    return;
                }

                var id = meetingData.db_id;
                var title = meetingData.speaker;
                center.OpenYesNoNotification(WindowTitle, item.message, () => owner.teleport.ToMeeting(id, title), null);
            }

            Next();
        }

        /// <summary>Stops the pending reminder and forgets the meeting.</summary>
        public void Remove()
        {
            removed = true;
            owner.agent.StopAction(pending);
            pending = null;
            current = null;
            items.Clear();
            RemoveAction();
        }

        private void Next()
        {
            pending = null;
            current = null;
            if (items.Count == 0)
            {
                removed = true;
                RemoveAction();
                return;
            }

            ScheduleNext();
        }

        private void RemoveAction()
        {
            if (owner.notifiers.TryGetValue(meetingData.db_id, out var registered) && registered == this)
            {
                owner.notifiers.Remove(meetingData.db_id);
            }
        }

        /// <summary>One reminder: its text and the instant it is due.</summary>
        public sealed record Item(string message, DateTimeOffset due);
    }
}
