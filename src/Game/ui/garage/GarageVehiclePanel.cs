using Engine.Core;
using Engine.Di;
using Engine.Mathematics;
using Engine.UI;
using Halvrick.Localization;
using Halvrick.Sound;
using Halvrick.Vehicles;
using Halvrick.Vehicles.Garage;

namespace Halvrick.UI;

/// <summary>
/// One vehicle card of the garage: its picture, title and tier stars, dark and blocked while the vehicle is
/// neither owned nor maxed, marked while it is the current one. An empty card stands for a vehicle to come.
/// Vehicles are bought elsewhere, so a locked card takes no click.
/// </summary>
public sealed class GarageVehiclePanel : Behaviour
{
    private static readonly ColorF Black = new(0f, 0f, 0f, 1f);
    private static readonly ColorF White = new(1f, 1f, 1f, 1f);

    [Inject(Optional = true)]
    private VehicleDataProvider? _vehicleDataProvider = null;

    [Inject(Optional = true)]
    private Garage? _garage = null;

    [Inject(Optional = true)]
    private IAudioEngine? _audio = null;

    private bool _subscribed;

    public Image? Icon { get; set; }

    private const float MinimumTitleSize = 14f;
    private float _titleFontSize;
    private float _title2FontSize;
    private float _lockedFontSize;
    private UITextLocalizer? _lockedListened;

    public Text? Title { get; set; }

    /// <summary>The "Locked" label of the blocked look.</summary>
    public Text? LockedText { get; set; }

    /// <summary>The localizer of <see cref="LockedText"/>: each language's word is fitted to the label as it arrives.</summary>
    public UITextLocalizer? LockedLocalizer { get; set; }

    public Text? Title2 { get; set; }

    public GameObject? BlockedState { get; set; }

    public GameObject? SelectedState { get; set; }

    public IList<GameObject> Stars { get; } = [];

    public LocalizedText EmptyVehicleLocalization { get; set; } = new("garage_empty_vehicle", "Coming soon");

    /// <summary>Authored: the colour the icon shows an unlocked vehicle in (the body colour of its model).</summary>
    public Func<VehicleConfig, ColorF>? IconTint { get; set; }

    public VehicleConfig? VehicleConfig { get; private set; }

    public string? VehicleId { get; private set; }

    public bool Owned { get; private set; }

    public bool IsLocked { get; private set; } = true;

    public void Init(VehicleConfig? vehicleConfig)
    {
        VehicleConfig = vehicleConfig;
        if (!_subscribed && _vehicleDataProvider is not null)
        {
            _vehicleDataProvider.CurrentVehicleChanged += OnCurrentVehicleChanged;
            _subscribed = true;
        }

        UpdateState();
    }

    public void UpdateState()
    {
        if (VehicleConfig is not { } config || _vehicleDataProvider is null)
        {
            VehicleId = null;
            Owned = false;
            IsLocked = true;
            BlockedState?.SetActive(true);
            if (Icon is { } emptyIcon)
            {
                emptyIcon.Color = Black;
            }

            var empty = (string)EmptyVehicleLocalization;
            SetTitles(empty);
            for (var i = 0; i < Stars.Count; i++)
            {
                Stars[i].SetActive(false);
            }

            SelectedState?.SetActive(false);
            return;
        }

        VehicleId = config.Id;
        SetTitles(config.Title);
        SelectedState?.SetActive(_vehicleDataProvider.GetCurrentVehicleConfig()?.Id == VehicleId);
        var tier = _vehicleDataProvider.GetVehicleTier(config.Id);
        for (var i = 0; i < Stars.Count; i++)
        {
            Stars[i].SetActive(i <= tier);
        }

        Owned = _vehicleDataProvider.IsVehicleOwned(config.Id);
        IsLocked = !_vehicleDataProvider.IsVehicleMaxed(config.Id) && !Owned;
        BlockedState?.SetActive(IsLocked);
        if (Icon is { } icon)
        {
            icon.Color = IsLocked ? Black : IconTint?.Invoke(config) ?? White;
        }
    }

    /// <summary>The card's button: puts an owned vehicle on the stand and makes it the current one.</summary>
    public void OnClick()
    {
        if (!Owned || VehicleConfig is not { } config || _vehicleDataProvider is null)
        {
            return;
        }

        _garage?.LoadVehicle(config, sendEvent: true);
        if (Owned)
        {
            _vehicleDataProvider.SetCurrentVehicle(config.Id);
        }

        Post(SoundIds.EVENTS.UI_BUTTON_DOWN);
    }

    protected override void Awake()
    {
        if (LockedLocalizer is { IsAlive: true } localizer)
        {
            localizer.TextUpdated += FitLocked;
            _lockedListened = localizer;
        }
    }

    protected override void OnDestroy()
    {
        if (_lockedListened is not null)
        {
            _lockedListened.TextUpdated -= FitLocked;
            _lockedListened = null;
        }

        if (_subscribed && _vehicleDataProvider is not null)
        {
            _vehicleDataProvider.CurrentVehicleChanged -= OnCurrentVehicleChanged;
            _subscribed = false;
        }
    }

    /// <summary>A language's longer word for "Locked" is drawn smaller, as a long title is, so it stays on the picture.</summary>
    private void FitLocked()
    {
        if (LockedText is { IsAlive: true } label)
        {
            SetFitted(label, label.Value, ref _lockedFontSize);
        }
    }

    private void OnCurrentVehicleChanged(string vehicleId)
    {
        SelectedState?.SetActive(vehicleId == VehicleId);
        Post(SoundIds.EVENTS.UI_GARAGE_CAR_CHANGE);
    }

    private void Post(uint soundEvent)
    {
        (_audio ?? SoundEngineAudio.Of(World)).PostEvent(soundEvent, GameObject);
    }

    private void SetTitles(string title)
    {
        if (Title is { } first)
        {
            SetFitted(first, title, ref _titleFontSize);
        }

        if (Title2 is { } second)
        {
            SetFitted(second, title, ref _title2FontSize);
        }
    }

    /// <summary>
    /// A long name ("Juggernaut", a language's long "coming soon") is drawn smaller until it fits its box,
    /// so it never runs past the card's edge or into the lines under it.
    /// </summary>
    internal static void SetFitted(Text label, string text, ref float authoredSize)
    {
        if (authoredSize <= 0f)
        {
            authoredSize = label.FontSize;
        }

        label.Value = text;
        label.FontSize = authoredSize;
        var room = label.RectTransform.Rect.Width;
        var needed = label.PreferredWidth;
        if (room > 0f && needed > room)
        {
            label.FontSize = MathF.Max(MinimumTitleSize, MathF.Floor(authoredSize * room / needed));
        }
    }
}
