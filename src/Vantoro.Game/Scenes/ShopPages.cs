using Vantoro.Engine;

namespace Vantoro.Game.Scenes;

/// <summary>Shows one page of the shop's cards at a time; the page buttons turn it, round at the ends.</summary>
public sealed class ShopPages : Component
{
    public IReadOnlyList<List<SceneObject>> Pages = Array.Empty<List<SceneObject>>();
    public UiText? Number;

    public int Current { get; private set; }

    public void Turn(int by) => Show(((Current + by) % Pages.Count + Pages.Count) % Pages.Count);

    public void Show(int page)
    {
        Current = page;
        for (var i = 0; i < Pages.Count; i++)
            foreach (var card in Pages[i]) card.SetActive(i == page);
        if (Number != null) Number.Text = $"{page + 1}/{Pages.Count}";
    }
}
