/*
 * Builds three scenes, each showing one popup by itself over the menu backdrop and veil: the scene
 * method takes a panel from its template and Canvas wraps it.
 */
using Vantoro.Engine;
using Vantoro.Game.art;
namespace Vantoro.Game.scenes;
static class ZzPreview
{
    static SceneObject Canvas(SceneObject child)
    {
        var c = new SceneObject("Canvas"); c.AddComponent(new Engine.Canvas());
        c.Child(ProgressUi.Image("Backdrop", Tex.MenuBackdrop, 540, 960));
        c.Child(ProgressUi.Image("Veil", Tex.WhitePixel, 540, 960, color: ProgressUi.Veil));
        c.Child(child); return c;
    }
    /// <summary>
    /// Startup is not called here, so the scene adds the daily gift check itself, ahead of the
    /// popup.
    /// </summary>
    [Scene("zzGift")] static void G(SceneBuilder b) { b.Add(new SceneObject("l").With(new progress.LoadCheckGiftDaily())); b.Add(Canvas(ProgressTemplates.DaiLyGiftPopupMap.Build())); }
    [Scene("zzWheel")] static void W(SceneBuilder b) { b.Add(new SceneObject("l").With(new progress.LoadCheckGiftDaily())); b.Add(Canvas(ProgressTemplates.SpinPopupMap.Build())); }
    [Scene("zzSettings")] static void S(SceneBuilder b) { var p = SettingsPanelTemplate.Build(); p.SetActive(true); b.Add(Canvas(p)); }
    /// <summary>
    /// Returns the object, where AddComponent returns the component, so the call fits inside b.Add.
    /// </summary>
    static SceneObject With(this SceneObject o, Component c) { o.AddComponent(c); return o; }
}
