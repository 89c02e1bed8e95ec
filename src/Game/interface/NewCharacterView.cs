/*
 * Builds the popup's whole object tree in code and hands it, hidden, to a NewCharacterEffect that
 * runs it afterwards. Build creates the effect first so both buttons can bind to its ExitPopUp,
 * then lays out backdrop, window, shines and card. It fills the effect's fighter list from the
 * content and passes it the objects it works on. Card and Rays are layout helpers that keep no
 * state.
 */
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Content;

namespace MergeBattle.Game.Interface;

/// <summary>Builds the new-fighter popup (hidden until a fighter is announced): dimmed backdrop,
/// two shines turning against each other, the fighter's card and the two buttons that close it.</summary>
public static class NewCharacterView
{
    public const string Title = "New fighter!";

    public static NewCharacterEffect Build(World world, FighterContent content, LibManager? lib)
    {
        var overlay = PanelParts.Overlay(world);
        // The effect gets its own node beside the backdrop and window, so switching those two off
        // leaves it active.
        var effect = PanelParts.Node(overlay, "NewCharacterEffect").GameObject.AddComponent<NewCharacterEffect>();
        var backdrop = PanelParts.Dimmer(overlay, "NewCharacterPanel");
        backdrop.Color = new Color(0.02f, 0.02f, 0.06f, 0.78f);
        var holder = DialogFit.Holder(overlay, "PopupFit", new Vector2(900, 1460));
        var window = PanelParts.Node(holder, "PanelNewcharacter").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 1400));
        // PopupTween's close grows for LittleDuration and shrinks for the rest: 0.1 s, then 0.35 -
        // 0.1 = 0.25 s. Keep LittleDuration below Duration.
        var pop = window.GameObject.AddComponent<PopupTween>();
        pop.Duration = 0.35f;
        pop.LittleDuration = 0.1f;

        var shine1 = PanelParts.Picture(window.Transform, "Bling1", new Vector2(0, 120), new Vector2(1150, 1150), Rays(12, new Color(1, 0.82f, 0.3f, 0.32f)));
        var shine2 = PanelParts.Picture(window.Transform, "Bling2", new Vector2(0, 120), new Vector2(900, 900), Rays(9, new Color(1, 1, 1, 0.22f)));
        var ribbon = PanelParts.Box(window.Transform, "Ribbon", new Vector2(0, 610), new Vector2(700, 140), PanelParts.Ribbon, 0.4f, PanelParts.Frame, 8);
        PanelParts.Text(ribbon.Transform, "Title", Title, Vector2.Zero, new Vector2(680, 130), 76, Color.White, PanelParts.TextOutline);

        var view = PanelParts.Node(window.Transform, "ViewNewCharacter").Stretch();
        Card(view.Transform);
        var go = PanelParts.TextButton(view.Transform, "ContinueBtn", "Continue", new Vector2(0, -560), new Vector2(460, 150), PanelParts.Go, effect.ExitPopUp, 64);
        // The button goes with the popup; each showing brings a fresh copy back at full size.
        go.GameObject.AddComponent<BtnEffect>().UIBtn = go;
        var exit = PanelParts.TextButton(view.Transform, "ExitBtn", "X", new Vector2(390, 470), new Vector2(110, 110), Theme.Enemy, effect.ExitPopUp, 60);
        // TextButton puts the Button on the same object as its box image, so the image is present
        // here; this overrides the box's 0.4 roundness.
        exit.GetComponent<Image>()!.Roundness = 1;

        // Allies must have entries 0 to 19. List order follows it, so an index means the same
        // fighter in both.
        for (var i = 0; i < 20; i++)
        {
            var f = content.Allies[i];
            // The plate is baked into the portrait because an image shows one sprite; its colour
            // matches the card's empty backing. The casts drop any fraction.
            effect.CharacterList.Add(new NewCharacterEffect.ListNewCharacter
            {
                Imb = Portraits.Framed(Portraits.Of(f), Theme.RoyalDeep), Hp = (int)f.MaxHp, Atk = (int)f.Damage, Name = f.Name,
            });
        }
        effect.NewCharacterPanel = backdrop.GameObject;
        effect.PanelNewcharacter = window.GameObject;
        effect.BlingRotate1 = shine1.Transform;
        effect.BlingRotate2 = shine2.Transform;
        effect.DurationSpin = 6;
        effect.Lib = lib;
        effect.ContinueBtn = go.GameObject;
        effect.Exitbtn = exit.GameObject;
        effect.ViewNewCharacter = view.Transform;
        backdrop.GameObject.SetActive(false);
        window.GameObject.SetActive(false);
        return effect;
    }

    /// <summary>The card: picture, then name, hit points and attack as plain labels.</summary>
    private static void Card(Transform parent)
    {
        var card = PanelParts.Box(parent, "Card", new Vector2(0, 60), new Vector2(640, 860), Theme.Slate, 0.1f, Theme.Gold, 10);
        // The card's scale multiplies with the window's, and at 0.45 s against 0.35 s it settles
        // last.
        var entrance = card.GameObject.AddComponent<PopupTween>();
        entrance.Duration = 0.45f;
        var t = card.Transform;
        PanelParts.Picture(t, "Picture", new Vector2(0, 110), new Vector2(500, 500), Portraits.Backing(Theme.RoyalDeep));
        // The labels start blank and Build passes on only the view's transform, so code filling
        // them must go through the hierarchy; keep names and nesting stable.
        PanelParts.Text(t, "Name", "", new Vector2(0, -210), new Vector2(600, 100), 64, Theme.Gold, PanelParts.TextOutline);
        PanelParts.Text(t, "Hp", "", new Vector2(-90, -330), new Vector2(200, 80), 54, Color.White, PanelParts.TextOutline, TextAlign.Left);
        PanelParts.Text(t, "Atk", "", new Vector2(230, -330), new Vector2(200, 80), 54, Color.White, PanelParts.TextOutline, TextAlign.Left);
        PanelParts.Picture(t, "HpIcon", new Vector2(-230, -330), new Vector2(70, 70), LibraryView.HeartIcon()).Color = LibraryView.Heart;
        PanelParts.Picture(t, "AtkIcon", new Vector2(90, -330), new Vector2(70, 70), LibraryView.BladeIcon()).Color = LibraryView.Blade;
    }

    /// <summary>Rays from the centre, the shine behind a new fighter.</summary>
    private static Sprite Rays(int count, Color colour)
    {
        var shapes = new Shape[count];
        for (var i = 0; i < count; i++)
        {
            var a = i * MathF.Tau / count;
            // Half a ray's angle. For 12 rays the step is 30° and w is 8.25°, giving 16.5° of ray
            // and 13.5° of gap. A factor above 1 would make the translucent rays overlap.
            var w = MathF.PI / count * 0.55f;
            shapes[i] = new Shape
            {
                Kind = ShapeKind.Polygon, Color = colour,
                Points = [Vector2.Zero, new Vector2(MathF.Cos(a - w), MathF.Sin(a - w)) * 0.5f, new Vector2(MathF.Cos(a + w), MathF.Sin(a + w)) * 0.5f],
            };
        }
        return new Sprite("rays", shapes);
    }
}
