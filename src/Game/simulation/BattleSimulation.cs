using System.Numerics;
using System.Text;
using System.Text.Json;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Content;

namespace MergeBattle.Game.Simulation;

/// <summary>Plays a battle file headless at a fixed frame time and reports how it went.</summary>
public sealed class BattleSimulation : IBattleObserver, IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly HeadlessHost host;
    private bool disposed;
    private bool intact = true;
    // The last finished battle's host on this thread, reset for the next battle: a new world and
    // new fighters were most of a whole battle's garbage, and with every core playing battles the
    // collections they caused held all the threads up.
    // With it the battle it played, whose rosters the next one takes over (at 200 a side they were
    // most of a set-up's garbage).
    [ThreadStatic] private static (HeadlessHost Host, PlacedBattle Battle)? spare;
    // Who is who in the trace; only a traced battle needs it.
    private readonly Dictionary<Unit, (string side, int index)>? places;
    private readonly Utf8JsonWriter? events;
    private readonly MemoryStream? eventBuffer;
    private int startFrame;
    private float startTime;

    private BattleSimulation(BattleArmies armies, FighterContent content, bool trace)
    {
        Armies = armies;
        // The kinds are built once a process (set-up was a fifth of a whole battle); the battle's
        // world is made after, so it is this thread's current world.
        var catalog = SharedCatalog.For(content);
        (host, var last) = TakeHost(armies.Seed);
        Battle = BattleSetup.Place(host.World, catalog, armies, armyManager: false, rostersFrom: last);
        // Nothing draws a simulated battle: its effects are not made (the battle goes the same).
        Battle.Controller.ShowsEffects = false;
        if (trace)
        {
            places = new Dictionary<Unit, (string side, int index)>(Battle.Allies.Count + Battle.Enemies.Count);
            for (var i = 0; i < Battle.Allies.Count; i++) places[Battle.Allies[i]] = ("ally", i);
            for (var i = 0; i < Battle.Enemies.Count; i++) places[Battle.Enemies[i]] = ("enemy", i);
            eventBuffer = new MemoryStream();
            events = new Utf8JsonWriter(eventBuffer);
            events.WriteStartArray();
        }
    }

    public BattleArmies Armies { get; }
    public PlacedBattle Battle { get; }
    public World World => host.World;
    public string Outcome { get; private set; } = "timeout";
    public float Seconds { get; private set; }
    public int Frames { get; private set; }

    /// <summary>Runs the battle to its end or its time limit and returns the result as one JSON object.</summary>
    public static string Run(BattleArmies armies, FighterContent content, bool trace)
    {
        var sim = new BattleSimulation(armies, content, trace);
        try
        {
            sim.Play();
            return sim.ToJson();
        }
        finally
        {
            sim.Dispose();
        }
    }

    /// <summary>Sets up a battle without playing it, for tests and benchmarks that step it themselves.</summary>
    public static BattleSimulation Prepare(BattleArmies armies, FighterContent content, bool trace = false) => new(armies, content, trace);

    public void Play()
    {
        Start();
        var limit = (int)Math.Ceiling(Armies.MaxSeconds / FrameTime);
        while (!Battle.Ended && Frames < limit) StepFrame();
        Finish();
    }

    /// <summary>One frame in the preparation phase, then the start button.</summary>
    public void Start()
    {
        Step();
        startFrame = host.Clock.FrameCount;
        if (events != null) BattleTrace.Observer = this;
        Battle.Controller.StartGame();
        // The start sets the scene's clock going again.
        startTime = host.Clock.Now;
    }

    public void StepFrame()
    {
        Step();
        Frames++;
    }

    private void Step()
    {
        // Cleared only once the frame is through: a world a failure left midway is not reset.
        intact = false;
        host.Step();
        intact = true;
    }

    public void Finish()
    {
        if (BattleTrace.Observer == this) BattleTrace.Observer = null;
        if (Battle.Ended)
        {
            Outcome = Battle.Outcome!;
            Seconds = Battle.Controller.BattleEndTime - Battle.Controller.BattleStartTime;
        }
        else
        {
            Outcome = "timeout";
            Seconds = host.Clock.Now - startTime;
        }
    }

    /// <summary>This thread's kept host, reset, with the battle it last played; a new host and no
    /// battle when none is kept or it cannot be reset.</summary>
    private static (HeadlessHost Host, PlacedBattle? Last) TakeHost(int seed)
    {
        if (spare is not { } kept) return (new HeadlessHost(new WorldOptions { Seed = seed }, FrameTime), null);
        spare = null;
        try
        {
            kept.Host.World.ResetForReuse(seed);
            return (kept.Host, kept.Battle);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A world its last battle's parts will not let empty is let go: the battle gets a new one.
            kept.Host.World.Log.Dispose();
            return (new HeadlessHost(new WorldOptions { Seed = seed }, FrameTime), null);
        }
    }

    /// <summary>Hands the world to the next battle on this thread: after this, <see cref="World"/>
    /// and <see cref="Battle"/> belong to that battle. Results read before (the outcome, the JSON) stay.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // A world reset drops its trace hook with the rest of its one-of-a-kind state.
        // A finished battle's world is never quit: nothing in a battle saves on quit, and gathering
        // and sorting every part to tell it so made some 13 kB of garbage a battle.
        if (spare == null && intact) spare = (host, Battle);
        else host.World.Log.Dispose();
    }

    public string ToJson()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("outcome", Outcome);
            Number(w, "seconds", Seconds);
            w.WriteNumber("frames", Frames);
            w.WriteStartArray("allies");
            for (var i = 0; i < Battle.Allies.Count; i++) Fighter(w, "kind", Armies.Allies[i].Id, Battle.Allies[i]);
            w.WriteEndArray();
            w.WriteStartArray("enemies");
            for (var i = 0; i < Battle.Enemies.Count; i++) Fighter(w, "template", Armies.Enemies[i].Id, Battle.Enemies[i]);
            w.WriteEndArray();
            if (events != null)
            {
                events.WriteEndArray();
                events.Flush();
                w.WritePropertyName("events");
                w.WriteRawValue(eventBuffer!.ToArray(), skipInputValidation: true);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Fighter(Utf8JsonWriter w, string idName, int id, Unit u)
    {
        var p = u.Transform.Position;
        w.WriteStartObject();
        w.WriteNumber(idName, id);
        Number(w, "hp", PlacedBattle.Health(u));
        w.WriteBoolean("alive", Battle.IsAlive(u));
        Number(w, "x", p.X);
        Number(w, "y", p.Y);
        w.WriteEndObject();
    }

    // Rounded so small float noise does not make two equal runs look different to a reader.
    private static void Number(Utf8JsonWriter w, string name, float v) => w.WriteNumber(name, Math.Round((double)v, 3));

    // ---- trace -------------------------------------------------------------------------------

    private void Begin(string type)
    {
        var w = events!;
        w.WriteStartObject();
        w.WriteNumber("frame", host.Clock.FrameCount - startFrame);
        Number(w, "t", host.Clock.Now - startTime);
        w.WriteString("type", type);
    }

    private void Who(string sideName, string indexName, Unit? u)
    {
        if (u != null && places!.TryGetValue(u, out var place))
        {
            if (sideName.Length > 0) events!.WriteString(sideName, place.side);
            events!.WriteNumber(indexName, place.index);
        }
        else
        {
            if (sideName.Length > 0) events!.WriteNull(sideName);
            events!.WriteNull(indexName);
        }
    }

    public void ModeChanged(Unit unit, Unit.UnitFSM to)
    {
        Begin("mode");
        Who("side", "index", unit);
        events!.WriteString("to", to.ToString());
        events.WriteEndObject();
    }

    public void Hit(Unit struck, Unit? striker, bool area, float amount, float hpLeft)
    {
        Begin("hit");
        Who("side", "index", struck);
        Who("", "by", striker);
        events!.WriteBoolean("area", area);
        Number(events, "amount", amount);
        Number(events, "hp", hpLeft);
        events.WriteEndObject();
    }

    public void Death(Unit unit)
    {
        Begin("death");
        Who("side", "index", unit);
        events!.WriteEndObject();
    }

    public void Shot(Unit shooter, Unit target, bool special)
    {
        Begin("shot");
        Who("side", "index", shooter);
        Who("", "target", target);
        events!.WriteBoolean("special", special);
        events.WriteEndObject();
    }

    public void Effect(string name, Vector3 position)
    {
        Begin("effect");
        events!.WriteString("name", name);
        Number(events, "x", position.X);
        Number(events, "y", position.Y);
        events.WriteEndObject();
    }
}
