using Engine;

namespace Platform.Ads;

/// <summary>
/// The close button of the ad card, on the scene object named "AdCloseButton" so scripted runs can
/// click it by name. A click before the card may close does nothing.
/// </summary>
public sealed class AdCloseButton : Component
{
    public const string OBJECT_NAME = "AdCloseButton";

    internal SimulatedMediationSdk? Sdk { get; set; }

    protected internal override bool WantsUpdate => false;

    /// <summary>Closes the card when it may close; false when it may not (yet).</summary>
    public bool Click() => Sdk?.CloseCard() ?? false;
}
