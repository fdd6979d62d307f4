/*
 * Builds the opening screen as one object tree and starts no loading itself. Build first adds a
 * camera and the sound manager, then a canvas with two branches: the LoadingMenu layer and the
 * privacy notice. Two components are then wired to those objects: outcheck receives the notice and
 * the presses of its two buttons, while LoadingScript receives the menu, the percentage label, the
 * spinner and the same notice. Both therefore work on one shared notice object.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.foundations;

namespace Busline.Game.scenes;

/// <summary>The scene the program opens on: the title, a loading percentage, a spinner and, once, the privacy notice.</summary>
public static class SplashScene
{
    /// <summary>
    /// Needs scene.Context with its Sounds and Store, and GameSettings.Current, in place before the
    /// call, because all of them are read while building.
    /// </summary>
    public static void Build(Scene scene)
    {
        scene.CreateObject("Camera").AddComponent<Camera>().Background = new Color(0.06f, 0.09f, 0.16f);
        SoundScene.AddSoundManager(scene);
        var canvas = GameUi.Canvas(scene);

        var menu = UIBuilder.Fill(canvas, "LoadingMenu");
        GameUi.Backdrop(menu, "Sky", new Color(0.09f, 0.16f, 0.30f));
        UIBuilder.Panel(menu, "Road", Anchor.Bottom, new Vector2(0, -90), new Vector2(1600, 180), new Color(0.16f, 0.17f, 0.2f), ImageShape.Rectangle);
        // Eight dashes centred on the screen: x runs from -700 (i = 0) to 700 (i = 7), and a width
        // of 90 at a spacing of 200 leaves gaps of 110.
        for (int i = 0; i < 8; i++)
            UIBuilder.Panel(menu, "Dash" + i, Anchor.Bottom, new Vector2(-700 + i * 200, -90), new Vector2(90, 10), Color.White, ImageShape.Rectangle);
        UIBuilder.Icon(menu, "Logo", UIIcon.Play, Anchor.Center, new Vector2(0, -170), new Vector2(90, 90), GameUi.Accent);
        var title = UIBuilder.Label(menu, "Title", "BUSLINE", Anchor.Center, new Vector2(0, -70), new Vector2(900, 120), 104f, GameUi.Accent);
        title.Bold = true;
        title.ShadowColor = new Color(0, 0, 0, 0.6f);
        UIBuilder.Label(menu, "Subtitle", "City routes  ·  Mountain roads  ·  Stunt parks", Anchor.Center, new Vector2(0, 10), new Vector2(900, 40), 28f, GameUi.Muted);

        var spinner = UIBuilder.Icon(menu, "Spinner", UIIcon.SteeringWheel, Anchor.Center, new Vector2(0, 120), new Vector2(70, 70), Color.White);
        var percent = UIBuilder.Label(menu, "Percent", "0%", Anchor.Center, new Vector2(0, 190), new Vector2(300, 50), 34f);

        // The notice hangs from the canvas, not from the menu, so switching the menu off does not
        // hide it. Its contents go on the sheet.
        var (notice, sheet) = GameUi.Modal(canvas, "PrivacyNotice", "Your privacy", new Vector2(760, 480), GameUi.Accent);
        // The last sentence is added only when a policy address is set, so the text does not
        // promise a page that isn't configured.
        var body = UIBuilder.Label(sheet, "NoticeText",
            "Busline keeps your progress, profile and settings on this computer only. Nothing is sent anywhere, " +
            "and there are no third-party advertisements." + (GameSettings.IsSet(GameSettings.Current.PrivacyPageUrl) ? " Read the full privacy policy for details." : ""),
            Anchor.Top, new Vector2(0, 200), new Vector2(660, 150), 26f, GameUi.Muted);
        body.Wrap = true;

        var check = scene.CreateObject("outcheck").AddComponent<outcheck>();
        check.policyanouncement = notice;
        // The buttons find their handlers on check by method name; nameof keeps those names in
        // step when a method is renamed.
        GameUi.Wide(sheet, "Accept", "Accept", Anchor.Bottom, new Vector2(150, -40), check, nameof(outcheck.accept), GameUi.Good, 260);
        var policy = GameUi.Wide(sheet, "Policy", "Privacy policy", Anchor.Bottom, new Vector2(-150, -40), check, nameof(outcheck.policy), GameUi.Calm, 260);
        OutsideLink.Mark(policy, GameSettings.Current.PrivacyPageUrl);

        // A saved game that could not be read was set aside: say so while the game starts fresh.
        if (scene.Context.Store.Notice is { } storeNotice)
        {
            // As a child of the menu, this plate is shown and hidden with it.
            var plate = UIBuilder.Panel(menu, "StoreNotice", Anchor.Top, new Vector2(0, 24), new Vector2(1100, 84), GameUi.Bad.WithAlpha(0.92f));
            var text = UIBuilder.Label(plate, "StoreNoticeText", storeNotice, Anchor.Center, Vector2.Zero, new Vector2(1060, 76), 22f, Color.White);
            text.Wrap = true;
        }

        var loading = scene.CreateObject("LoadingScript").AddComponent<LoadingScript>();
        loading.LoadingMenu = menu;
        loading.loadingPercent = percent;
        loading.Spinner = spinner;
        loading.anouncement = notice;
    }
}
