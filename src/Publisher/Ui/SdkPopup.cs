using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Publisher;

/// <summary>
/// A small card of the publisher's (consent, rating, purchase) with a title, a text and a row of choices.
/// The card is modal: the back key never reaches the game's windows beneath it, and takes the card's back
/// choice when it has one.
/// </summary>
public sealed class SdkPopup : Behaviour
{
    private readonly List<Button> _buttons = [];
    private readonly List<Action> _choices = [];
    private Action? _onDismissed;

    public string Title { get; private set; } = string.Empty;

    public string Body { get; private set; } = string.Empty;

    public IReadOnlyList<Button> Buttons => _buttons;

    public bool IsClosed { get; private set; }

    /// <summary>The choice the back key takes (a purchase's cancel), or -1 when the back key only stays on the card.</summary>
    public int BackChoice { get; private set; } = -1;

    /// <summary>Takes the choice of that button, as a click on it does, and closes the card.</summary>
    public void Choose(int index)
    {
        if (IsClosed)
        {
            return;
        }

        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _choices.Count);
        IsClosed = true;
        _onDismissed = null;
        GameObject.Destroy(GameObject);
        try
        {
            _choices[index]();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"The \"{Title}\" card's choice {index}");
        }
    }

    internal static SdkPopup Show(World world, string name, string title, string body, IReadOnlyList<(string Caption, Action Chosen)> choices, Action? onDismissed = null, int backChoice = -1)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(backChoice, choices.Count);
        var canvas = SdkUi.Overlay(world, name);
        var popup = canvas.GameObject.AddComponent<SdkPopup>();
        popup.Title = title;
        popup.Body = body;
        popup._onDismissed = onDismissed;
        popup.BackChoice = backChoice;
        var card = SdkUi.Card(canvas.Transform, new Vector2(640f, 380f)).Transform;
        SdkUi.Label(card, "Title", title, new Vector2(0f, 135f), new Vector2(580f, 56f), 36f, SdkUi.TextColor, bold: true);
        SdkUi.Label(card, "Body", body, new Vector2(0f, 20f), new Vector2(580f, 150f), 22f, SdkUi.TextColor);
        const float width = 180f;
        const float gap = 20f;
        var left = -((choices.Count * width) + ((choices.Count - 1) * gap)) / 2f;
        for (var i = 0; i < choices.Count; i++)
        {
            var index = i;
            var x = left + (width / 2f) + (i * (width + gap));
            popup._buttons.Add(SdkUi.Button(card, choices[i].Caption, choices[i].Caption, new Vector2(x, -125f), new Vector2(width, 60f), () => popup.Choose(index)));
            popup._choices.Add(choices[i].Chosen);
        }

        return popup;
    }

    protected override void Update()
    {
        if (!IsClosed && InputSystem.Of(World).ConsumeKeyPress(Key.Escape) && BackChoice >= 0)
        {
            Choose(BackChoice);
        }
    }

    protected override void OnDestroy()
    {
        if (!IsClosed)
        {
            IsClosed = true;
            var dismissed = _onDismissed;
            _onDismissed = null;
            if (dismissed is not null)
            {
                Callbacks.Invoke(dismissed, $"The \"{Title}\" card's dismissal");
            }
        }
    }
}
