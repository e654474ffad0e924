using System.Globalization;
using System.Text.Json.Nodes;
using Game.Progress;
using Game.UI;
using Kickslide.App;

namespace Kickslide.Verbs;

/// <summary>The script summary's view of the stage of the day and of the player's shelf.</summary>
public static class DailySummary
{
    /// <summary>The day, its streak and best, and whether the stage in play is today's.</summary>
    public static JsonObject Of(GameApp app)
    {
        if (app.Project.ResolveOptional<IDailyOffer>() is not { } offer) return new JsonObject();
        var today = offer.Today;
        var best = offer.Book.Best(today);
        return new JsonObject
        {
            ["day"] = today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            ["streak"] = offer.Book.Streak(today),
            ["medal"] = MedalRules.Name(best?.Medal ?? Medal.None),
            ["swipes"] = best?.Swipes,
            ["playing"] = app.Project.ResolveOptional<GameState>()?.Outside?.Key == DailyBook.StageKey(today),
        };
    }

    /// <summary>Every stage on the shelf with its par and best medal, and the shelf window's last message.</summary>
    public static JsonObject Shelf(GameApp app)
    {
        if (app.Project.ResolveOptional<IShelf>() is not { } shelf) return new JsonObject();
        var book = app.Project.ResolveOptional<MedalBook>();
        var stages = new JsonArray();
        foreach (var e in shelf.Entries)
        {
            var best = book?.Best(e.Key);
            stages.Add(new JsonObject { ["name"] = e.Name, ["par"] = e.Par, ["medal"] = MedalRules.Name(best?.Medal ?? Medal.None), ["code"] = e.Code });
        }
        var window = app.World.Scenes.ToList().SelectMany(s => s.FindComponents<ShelfWindow>(_ => true)).FirstOrDefault();
        var playing = app.Project.ResolveOptional<GameState>()?.Outside?.Key;
        return new JsonObject
        {
            ["stages"] = stages,
            ["playing"] = shelf.Entries.FirstOrDefault(e => e.Key == playing)?.Name,
            ["message"] = window?.Message,
        };
    }
}
