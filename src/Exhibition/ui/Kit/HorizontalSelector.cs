using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>
/// Previous and next buttons around the title of the current item of a list. Stepping past an end wraps
/// around when <see cref="loopback"/> is on and stops otherwise; every change of index raises
/// <see cref="onValueChanged"/> with the new index.
/// </summary>
public sealed class HorizontalSelector : Component
{
    private readonly List<string> items = [];
    private int index;
    private bool wrapAround;

    public Text? label;

    /// <summary>Shows the position, for example "3 / 8"; optional.</summary>
    public Text? counter;

    public Button? previousButton;

    public Button? nextButton;

    public UiEvent<int> onValueChanged { get; } = new();

    /// <summary>Whether stepping past the last item goes to the first and back.</summary>
    public bool loopback
    {
        get => wrapAround;
        set
        {
            wrapAround = value;
            UpdateUI();
        }
    }

    public IReadOnlyList<string> Items => items;

    public int Index => index;

    /// <summary>Shows the item at this index without raising the change event (the starting choice).</summary>
    public int defaultIndex
    {
        get => index;
        set
        {
            if (items.Count == 0)
            {
                index = 0;
            }
            else if (value < 0 || value >= items.Count)
            {
                Log.Error("The selector " + Name + " has no item " + value + "; it has " + items.Count + ".");
                return;
            }
            else
            {
                index = value;
            }

            UpdateUI();
        }
    }

    public void CreateNewItem(string title)
    {
        items.Add(title ?? string.Empty);
        UpdateUI();
    }

    public void RemoveAllItems()
    {
        items.Clear();
        index = 0;
        UpdateUI();
    }

    public void PreviousClick() => Step(-1);

    public void ForwardClick() => Step(1);

    /// <summary>Goes to an item and reports it, as a click would.</summary>
    public void SelectItem(int value)
    {
        if (value < 0 || value >= items.Count || value == index)
        {
            return;
        }

        index = value;
        UpdateUI();
        onValueChanged.Invoke(index);
    }

    public void UpdateUI()
    {
        if (label is not null)
        {
            label.Content = items.Count > 0 ? items[index] : string.Empty;
        }

        if (counter is not null)
        {
            counter.Content = items.Count > 0 ? (index + 1) + " / " + items.Count : string.Empty;
        }

        if (previousButton is not null)
        {
            previousButton.Interactable = items.Count > 1 && (loopback || index > 0);
        }

        if (nextButton is not null)
        {
            nextButton.Interactable = items.Count > 1 && (loopback || index < items.Count - 1);
        }
    }

    private void Step(int direction)
    {
        if (items.Count == 0)
        {
            return;
        }

        var next = index + direction;
        if (next < 0 || next >= items.Count)
        {
            if (!loopback)
            {
                return;
            }

            next = (next + items.Count) % items.Count;
        }

        SelectItem(next);
    }
}
