/*
 * Checks the visual side of combat: hit flashes, colour overrides, a highlight fade and effects
 * that expire. Each test builds its own BattleFixture, triggers one component directly, advances
 * time through f.Host and then reads the colour or liveness that results. No battle is started, so
 * colours change only through the calls made here. The flasher tests share the Flasher helper and
 * let one step pass before using what it returns.
 */
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;

namespace MergeBattle.Game.Tests.Battle;

public class FeedbackTests
{
    [Fact]
    public void Two_hits_in_quick_succession_flash_white_and_end_at_the_rest_colour()
    {
        using var f = new BattleFixture();
        var enemy = f.EnemyRange(0, 0);
        var look = enemy.GetComponent<MeshRenderer>()!;
        var rest = look.EffectiveColor(PropertyIds.Black);
        f.Host.Step();

        enemy.TakeDamage(1);
        Assert.Equal(Color.White, look.EffectiveColor(PropertyIds.Black));
        // The second hit comes two steps after the first, while its flicker is still pending, so
        // the two flashes overlap.
        f.Host.Step(2);
        enemy.TakeDamage(1);
        f.Host.Step();
        Assert.Equal(Color.White, look.EffectiveColor(PropertyIds.Black));
        // The first flicker's restore lands inside the second flash; the second restores again.
        f.Host.Step(2);
        Assert.Equal(rest, look.EffectiveColor(PropertyIds.Black));
        f.Host.StepSeconds(0.2f);
        Assert.Equal(rest, look.EffectiveColor(PropertyIds.Black));
        // If the rest colour were white, the checks above could not tell a flash from rest.
        Assert.NotEqual(Color.White, rest);
    }

    /// <summary>
    /// The renderer and the count are set between BeginBuild and EndBuild, so the flasher leaves
    /// the build with both in place.
    /// </summary>
    private static ChangeColerTakeDamage Flasher(BattleFixture f, int count)
    {
        var o = f.World.CreateObject("flasher");
        f.World.BeginBuild();
        o.AddComponent<MeshRenderer>();
        var c = o.AddComponent<ChangeColerTakeDamage>();
        c.flashCount = count;
        f.World.EndBuild();
        return c;
    }

    /// <summary>
    /// Columns are the count given, the white samples expected and flashCount afterwards. With -1
    /// the field itself must become 3, while 0 stays 0 and flashes nothing.
    /// </summary>
    [Theory]
    [InlineData(-1, 3, 3)]
    [InlineData(0, 0, 0)]
    [InlineData(2, 2, 2)]
    public void The_richer_flasher_flashes_its_count_and_a_negative_count_means_three(int count, int flashes, int after)
    {
        using var f = new BattleFixture();
        var c = Flasher(f, count);
        var look = c.GetComponent<MeshRenderer>()!;
        f.Host.Step();
        c.Flash();
        var whites = 0;
        // Sampling before stepping catches the white set by Flash itself. A flash has to be white
        // in exactly one sample for the totals to agree: count 3 gives 3 whites in 20.
        for (var i = 0; i < 20; i++)
        {
            if (look.EffectiveColor(PropertyIds.Black) == Color.White) whites++;
            f.Host.Step();
        }

        Assert.Equal(flashes, whites);
        Assert.Equal(flashes, f.Host.LogLines.Count(l => l == "blackPointPropertyId = _Black"));
        Assert.Equal(after, c.flashCount);
        Assert.Equal(c.RestBlackColor, look.EffectiveColor(PropertyIds.Black));
    }

    [Fact]
    public void The_richer_flasher_on_a_hidden_object_starts_nothing()
    {
        using var f = new BattleFixture();
        var c = Flasher(f, 3);
        f.Host.Step();
        c.GameObject.SetActive(false);
        c.Flash();
        f.Host.Step(10);
        // The flasher logs this line once per flash, so its absence shows that none began.
        Assert.DoesNotContain("blackPointPropertyId = _Black", f.Host.LogLines);
    }

    [Fact]
    public void Colour_overrides_tween_and_reset()
    {
        using var f = new BattleFixture();
        var c = Flasher(f, 3);
        var look = c.GetComponent<MeshRenderer>()!;
        f.Host.Step();
        var red = new Color(1, 0, 0, 1);

        c.SetOverrideInitBlackColor(red);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(red, look.EffectiveColor(PropertyIds.Black));
        // The override must also move the rest colour, or a later flash would restore the old one.
        Assert.Equal(red, c.RestBlackColor);

        c.SetTintColor(new Color32(255, 0, 0, 255));
        Assert.Equal(red, look.EffectiveColor(PropertyIds.Color));
        c.ChangeTintColor(new Color(0, 0, 1, 1), 1);
        f.Host.StepSeconds(0.5f);
        c.ResetColor();
        Assert.Equal(Color.White, look.EffectiveColor(PropertyIds.Color));
        // The reset does not stop a running tint tween.
        f.Host.Step();
        Assert.NotEqual(Color.White, look.EffectiveColor(PropertyIds.Color));
        Assert.Equal(red, look.EffectiveColor(PropertyIds.Black));
    }

    [Fact]
    public void A_highlight_fades_to_white()
    {
        using var f = new BattleFixture();
        var o = f.World.CreateObject("cell");
        var glow = f.World.CreateObject("glow", o.Transform).AddComponent<SpriteRenderer>();
        glow.Color = new Color(1, 1, 1, 0);
        f.World.BeginBuild();
        var fade = o.AddComponent<ChangeColor>();
        fade.interval = 0.3f;
        f.World.EndBuild();
        // The test never assigns this field; the build has to find the child's object.
        Assert.Same(glow.GameObject, fade.Hightlight);

        fade.StartChangeColor();
        f.Host.StepSeconds(0.35f);
        Assert.Equal(Color.White, glow.Color);
    }

    [Fact]
    public void Effects_remove_themselves_after_their_time()
    {
        using var f = new BattleFixture();
        // The lifetime is bracketed: still there at 0.45 s, gone by 0.55 s.
        var copy = f.World.Instantiate(f.SlashEf, new Vector3(1, 1, 0), Vector3.Zero);
        f.Host.StepSeconds(0.45f);
        Assert.True(copy.Alive());
        f.Host.StepSeconds(0.1f);
        Assert.False(copy.Alive());
    }
}
