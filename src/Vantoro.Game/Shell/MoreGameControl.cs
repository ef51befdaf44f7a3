using Vantoro.Engine;
using Vantoro.Game.Config;
using Vantoro.Game.Sound;

namespace Vantoro.Game.Shell;

/// <summary>One of the publisher's other games, as configured: its title, tagline and store page.</summary>
public sealed record CrossPromotionRow(string Title, string Tagline, string StorePage)
{
    public const int Rows = 3;

    /// <summary>The configured rows, in order (missing fields read as empty).</summary>
    public static IReadOnlyList<CrossPromotionRow> FromConfig(World w) =>
        w.Settings.Get<CrossPromotionOptions>().Games
            .Select(g => new CrossPromotionRow(g.Title, g.Tagline, g.Store))
            .ToList();
}

/// <summary>Fills the cross-promotion panel with one of three games, chosen at random per screen start.</summary>
public sealed class MoreGameControl : Component
{
    public SceneObject? _MoreGameMenu;
    public int _numberGame;
    public UiText? _nameGame;
    public UiText? _desGame;
    public UiImage? _imageGame;
    /// <summary>One picture per row, in row order.</summary>
    public string[] _imageGameToLink = new string[CrossPromotionRow.Rows];
    /// <summary>The menu's tile that opens the panel; it shows the same picture.</summary>
    public UiImage? _tileImage;

    private IReadOnlyList<CrossPromotionRow> _rows = Array.Empty<CrossPromotionRow>();

    public CrossPromotionRow? ChosenRow => _numberGame >= 0 && _numberGame < _rows.Count ? _rows[_numberGame] : null;

    protected override void OnBeforeFirstFrame()
    {
        _MoreGameMenu?.SetActive(false);
        _rows = CrossPromotionRow.FromConfig(World);
        _numberGame = Random.Range(0, CrossPromotionRow.Rows);
        Log.Write("Number Game = " + _numberGame);
        var row = ChosenRow;
        if (_nameGame != null) _nameGame.Text = row?.Title ?? "";
        if (_desGame != null) _desGame.Text = TextWrap.Wrap(row?.Tagline ?? "", _desGame.FontSize, _desGame.Size.X);
        if (_numberGame < _imageGameToLink.Length)
        {
            if (_imageGame != null) _imageGame.Texture = _imageGameToLink[_numberGame];
            if (_tileImage != null) _tileImage.Texture = _imageGameToLink[_numberGame];
        }
    }

    public void GameBtn()
    {
        AudioManager.Click(World);
        var row = ChosenRow;
        if (row == null) { Log.Write("No store page configured for game " + _numberGame); return; }
        Links.Open(World, row.StorePage);
    }

    /// <summary>Shows the panel (bound to the cross-promotion tile of the menu).</summary>
    public void ShowMenu()
    {
        AudioManager.Click(World);
        _MoreGameMenu?.SetActive(true);
    }

    public void HideMenu()
    {
        AudioManager.Click(World);
        _MoreGameMenu?.SetActive(false);
    }
}
