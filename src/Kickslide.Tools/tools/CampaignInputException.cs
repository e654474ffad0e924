namespace Kickslide.App;

/// <summary>An authoring request that cannot be carried out as asked (no such template, no such level, already placed): bad input.</summary>
public sealed class CampaignInputException(string message) : Exception(message);
