using Vantoro.Engine;

namespace Vantoro.Game.Scenes;

/// <summary>Templates shared between scenes (the panels' prefabs), listed with their builders; copies are named "name(Clone)".</summary>
public static class TemplateCatalog
{
    private static readonly Dictionary<string, Template> Templates = new Template[]
    {
        new(Popups.DailyGift, ProgressTemplates.BuildDailyGift),
        new(Popups.LuckyWheel, ProgressTemplates.BuildSpin),
    }.ToDictionary(t => t.Name);

    public static IReadOnlyDictionary<string, Template> All => Templates;

    /// <summary>The template of that name, or null when there is none.</summary>
    public static Template? Get(string name) => All.TryGetValue(name, out var t) ? t : null;
}
