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
        var overlay = Dialogs.Overlay(world);
        var effect = Widgets.Node(overlay, "NewCharacterEffect").GameObject.AddComponent<NewCharacterEffect>();
        var backdrop = Widgets.Dimmer(overlay, "NewCharacterPanel", new Color(0.02f, 0.02f, 0.06f, 0.78f));
        effect.NewCharacterPanel = backdrop.GameObject;
        var holder = DialogFit.Holder(overlay, "PopupFit", new Vector2(900, 1460));
        var stack = Widgets.Column(holder, "PanelNewcharacter", Theme.Gap, stretch: false);
        stack.Justify = Align.Center;
        var window = stack.Rect().Sized(new Vector2(900, 1400));
        effect.PanelNewcharacter = window.GameObject;
        var pop = window.GameObject.AddComponent<PopupTween>();
        pop.Duration = 0.35f;
        pop.LittleDuration = 0.1f;

        // The shines turn behind the card, about the window's middle.
        effect.BlingRotate1 = Widgets.Icon(window.Transform, "Bling1", Rays(12, new Color(1, 0.82f, 0.3f, 0.32f)), new Vector2(1150, 1150)).Rect().Floating().Transform;
        effect.BlingRotate2 = Widgets.Icon(window.Transform, "Bling2", Rays(9, new Color(1, 1, 1, 0.22f)), new Vector2(900, 900)).Rect().Floating().Transform;
        var ribbon = Widgets.Node(window.Transform, "Ribbon").Sized(new Vector2(700, 140));
        Widgets.Dress(ribbon.GameObject.AddComponent<Image>(), Theme.Window.Ribbon).RaycastTarget = false;
        Widgets.Text(ribbon.Transform, "Title", Title, Theme.Window.Title with { Size = 76 }).Rect().Stretch(10, 5, 10, 5);

        // Card, continue button and the corner's close button: the popup renews these three.
        var view = Widgets.Column(window.Transform, "ViewNewCharacter", Theme.Gap + 16, stretch: false).Rect().Fit();
        effect.ViewNewCharacter = view.Transform;
        Card(view.Transform);
        var go = Dialogs.Button(view.Transform, "ContinueBtn", "Continue", Theme.DialogButton(Theme.Go, new Vector2(460, 150), 64), effect.ExitPopUp);
        // The button goes with the popup; each showing brings a fresh copy back at full size.
        go.GameObject.AddComponent<BtnEffect>().UIBtn = go;
        effect.ContinueBtn = go.GameObject;
        var exit = Dialogs.Button(view.Transform, "ExitBtn", "X", Theme.CloseButton, effect.ExitPopUp);
        exit.Rect().Straddle(Anchor.TopRight).Floating();
        effect.Exitbtn = exit.GameObject;

        for (var i = 0; i < 20; i++)
        {
            var f = content.Allies[i];
            effect.CharacterList.Add(new NewCharacterEffect.ListNewCharacter
            {
                Imb = Portraits.Framed(Portraits.Of(f), Theme.RoyalDeep), Hp = (int)f.MaxHp, Atk = (int)f.Damage, Name = f.Name,
            });
        }
        effect.DurationSpin = 6;
        effect.Lib = lib;
        backdrop.GameObject.SetActive(false);
        window.GameObject.SetActive(false);
        return effect;
    }

    /// <summary>The card: picture, then name, hit points and attack as plain labels, the two
    /// numbers side by side along the card's foot.</summary>
    private static void Card(Transform parent)
    {
        var stack = Widgets.Column(parent, "Card", Theme.Gap / 2, Padding.Symmetric(0, Theme.Margin), stretch: false);
        var card = stack.Rect().Sized(new Vector2(640, 860));
        var plate = Widgets.Dress(card.GameObject.AddComponent<Image>(), new PanelStyle(Theme.Slate, Theme.RadiusCard + 24, Theme.Gold, 10));
        plate.RaycastTarget = false;
        card.GameObject.AddComponent<PopupTween>().Duration = 0.45f;
        var t = card.Transform;
        Widgets.Icon(t, "Picture", Portraits.Backing(Theme.RoyalDeep), new Vector2(500, 500));
        Widgets.Text(t, "Name", "", new LabelStyle(64, Theme.Gold, Theme.TextOutline)).Rect().Sized(new Vector2(600, 100));
        Stat(t, "Hp", new Vector2(0.2f, 0.07f), new Vector2(0.5f, 0.16f), LibraryView.HeartIcon(), Theme.Heart);
        Stat(t, "Atk", new Vector2(0.7f, 0.07f), new Vector2(0.95f, 0.16f), LibraryView.BladeIcon(), Theme.Blade);
    }

    /// <summary>A number in its share of the card's foot, its icon just before it.</summary>
    private static void Stat(Transform card, string name, Vector2 min, Vector2 max, Sprite icon, Color colour)
    {
        var value = Widgets.Text(card, name, "", new LabelStyle(54, Color.White, Theme.TextOutline, TextAlign.Left));
        value.Rect().Region(min, max).Floating();
        // Outside the number's box, so the number keeps the box's left edge.
        var mark = Widgets.Icon(value.Transform, name + "Icon", icon, new Vector2(70, 70));
        mark.Color = colour;
        mark.Rect().Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(70, 70), new Vector2(1.05f, 0.5f));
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
