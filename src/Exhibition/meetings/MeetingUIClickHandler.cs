using Exhibition.App;
using Exhibition.Character;
using Exhibition.Engine.Ui;

namespace Exhibition.Meetings;

public sealed partial class MeetingBoardViewController
{
    /// <summary>
    /// The taps on one board entry, looked at once per frame: the first tap shows the entry's hint, a second one
    /// acts and takes the hint away, and input elsewhere over two frames while the hint shows dismisses it.
    /// </summary>
    public sealed class MeetingUIClickHandler : IDisposable
    {
        private const int DismissFrames = 2;

        private readonly ActionAgent agent;
        private readonly InputProvider input;
        private readonly Action enter;
        private readonly Action click;
        private readonly Action exit;
        private PointerEventData? eventData;
        private int lastInputFrameCounter;
        private bool disposed;

        public MeetingUIClickHandler(ActionAgent agent, InputProvider input, Action enter, Action click, Action exit)
        {
            this.agent = agent;
            this.input = input;
            this.enter = enter;
            this.click = click;
            this.exit = exit;
            agent.OnUpdate += Update;
        }

        /// <summary>The entry's hint is showing.</summary>
        public bool didInteract { get; private set; }

        public void PointerClick(PointerEventData data) => eventData = data;

        public void Dispose()
        {
            if (!disposed)
            {
                disposed = true;
                agent.OnUpdate -= Update;
            }
        }

        private void Update()
        {
            if (eventData is not null)
            {
                eventData = null;
                if (didInteract)
                {
                    click();
                    exit();
                    didInteract = false;
                }
                else
                {
                    enter();
                    didInteract = true;
                }

                return;
            }

            if (input.GetAnyInput() && didInteract && lastInputFrameCounter < DismissFrames)
            {
                lastInputFrameCounter++;
                return;
            }

            if (lastInputFrameCounter < DismissFrames)
            {
                return;
            }

            exit();
            didInteract = false;
            lastInputFrameCounter = 0;
        }
    }
}
