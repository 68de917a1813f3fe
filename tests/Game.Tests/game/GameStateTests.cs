using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Engine.Core;

namespace Game.Tests;

/// <summary>The one reset of the game's statics: after it, a level plays exactly as in a fresh process.</summary>
public class GameStateTests
{
    [Theory]
    [InlineData(5, 3)] // the first level with enemies, whose allowed kinds only grow during a process
    public void A_level_played_again_after_the_reset_gives_the_same_result(int level, int seed)
    {
        using var save = new SaveTestScope();
        string first = Play(level, seed);
        // The first play leaves its mark on the statics, so the replay only matches when the reset clears it.
        Assert.NotEqual(0, scr_Perm.i_gems);
        Assert.NotEqual(0, scr_Perm.difficulty);
        Assert.NotEmpty(scr_Perm.type);

        string again = Play(level, seed);
        Assert.Equal(first, again);
    }

    /// <summary>Built once per process and never changed by play (see <see cref="GameState"/>): a fresh copy has not
    /// built them yet, this process has.</summary>
    private static readonly HashSet<string> BuiltOnce = new(StringComparer.Ordinal)
    {
        "SoundBank.clips", "SoundBank.ticks", "GameScene.levelImage", "GameScene.gear", "GameScene.iconPlate",
        "ShopScreen.select", "ShopScreen.buy", "ShopScreen.arrow", "ShopScreen.play", "ShopScreen.lockIcon",
        "DecoSets.footprints", "IslandModels.mats", "SkinModels.all", "StageContent.stage",
        "Sprites.rounded", "Sprites.roundedSmall", "Sprites.circle", "Sprites.gem", "Sprites.vibOn", "Sprites.vibOff",
        "Sprites.glow", "Sprites.hand", "LossFeedback.puff", "LossFeedback.mark",
        "LevelContent.kit", "LevelContent.decoSets", "LevelContent.endPieces", "LevelContent.ballGroups", "LevelContent.effects",
        "ListVersion.kept", "ListVersion.fieldMissing", "scr_BOOM.hits", "scr_Perm.SaveProblemFound",
    };

    [Fact]
    public void The_reset_brings_every_static_back_to_what_a_fresh_load_holds()
    {
        var game = typeof(GameState).Assembly;
        using (new SaveTestScope()) Play(5, 3); // a played level leaves its mark on the statics
        int dirtied = Dirty(game); // and so that nothing is left to chance, every plain value is changed too
        GameState.ResetAll();

        var fresh = new AssemblyLoadContext("fresh game", isCollectible: true);
        try
        {
            var copy = fresh.LoadFromAssemblyPath(game.Location);
            Assert.NotSame(game, copy);
            var differ = new List<string>();
            int compared = 0;
            foreach (var type in game.GetTypes())
            {
                if (type.Name.StartsWith('<') || type.IsGenericTypeDefinition) continue; // the compiler's caches
                var twin = copy.GetType(type.FullName!, throwOnError: true)!;
                RuntimeHelpers.RunClassConstructor(twin.TypeHandle);
                foreach (var (name, f) in Statics(type))
                {
                    var g = twin.GetField(f.Name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)!;
                    compared++;
                    if (!Same(f.GetValue(null), g.GetValue(null), 0)) differ.Add(name);
                }
            }
            Assert.True(compared > 150 && dirtied > 50, $"only {compared} statics compared, {dirtied} changed");
            Assert.Empty(differ);
        }
        finally { fresh.Unload(); }
    }

    private static IEnumerable<(string Name, FieldInfo Field)> Statics(Type type) =>
        type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsLiteral && !f.Name.StartsWith("<>", StringComparison.Ordinal))
            .Select(f => ($"{type.Name}.{f.Name.Replace("k__BackingField", "").Trim('<', '>')}", f))
            .Where(s => !BuiltOnce.Contains(s.Item1));

    /// <summary>Gives every writable static of a plain type (numbers, flags, strings, colours) another value and adds
    /// an element to every list; returns how many it changed.</summary>
    private static int Dirty(Assembly game)
    {
        int n = 0;
        foreach (var type in game.GetTypes().Where(t => !t.Name.StartsWith('<') && !t.IsGenericTypeDefinition))
            foreach (var (_, f) in Statics(type).Where(s => !s.Field.IsInitOnly))
            {
                object? v = f.GetValue(null), dirty = v switch
                {
                    bool b => !b,
                    int i => i + 7,
                    float x => x + 7f,
                    string s => s + "?",
                    Color c => new Color(c.r * 0.5f, c.g * 0.5f, c.b * 0.5f, 0.5f),
                    _ => null,
                };
                if (dirty != null) { f.SetValue(null, dirty); n++; }
                else if (v is IList list && !list.IsReadOnly && !list.IsFixedSize)
                {
                    var e = f.FieldType.GetGenericArguments().Single();
                    object? element = e == typeof(string) ? "?" : e.IsValueType ? Activator.CreateInstance(e) : null;
                    list.Add(element);
                    n++;
                }
            }
        return n;
    }

    /// <summary>Equal in value across the two loads: the game's own types field by field, collections element by
    /// element, delegates by their method; the engine's objects only by being there and of one type, since the
    /// engine is shared by both loads.</summary>
    private static bool Same(object? a, object? b, int depth)
    {
        if (a == null || b == null) return a == null && b == null;
        Type ta = a.GetType(), tb = b.GetType();
        if (ta.FullName != tb.FullName) return false;
        if (a is string || ta.IsPrimitive || ta.IsEnum) return a.ToString() == b.ToString();
        if (a is Delegate da) return da.Method.Name == ((Delegate)b).Method.Name && (da.Target == null) == (((Delegate)b).Target == null);
        if (depth > 4) return true;
        if (a is IEnumerable ea)
        {
            var la = ea.Cast<object?>().ToList();
            var lb = ((IEnumerable)b).Cast<object?>().ToList();
            return la.Count == lb.Count && la.Zip(lb).All(p => Same(p.First, p.Second, depth + 1));
        }
        bool ours = ta.Assembly.GetName().Name == "Game";
        if (ta == tb && !ours) return ta.IsValueType ? a.Equals(b) : true;
        return ta.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .All(f => Same(f.GetValue(a), tb.GetField(f.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!.GetValue(b), depth + 1));
    }

    private static string Play(int level, int seed)
    {
        LevelSetup.Prepare(level);
        var (runner, watcher) = LevelSetup.StartWatched(seed, w => new Autopilot(w, seed) { HoldAtEndScreen = true });
        using (runner)
        {
            runner.World.RethrowHookExceptions = true;
            for (int f = 0; f < 60 * 180 && watcher.Results.Count == 0; f++) runner.Step();
            Assert.Single(watcher.Results);
            return watcher.Results[0].ToJson();
        }
    }
}
