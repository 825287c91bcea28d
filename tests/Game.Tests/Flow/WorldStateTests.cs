using System.Reflection;
using Engine;
using Game;
using Game.Tests.RedLight;
using HideAndSeek;
using plexon.sdk;

namespace Game.Tests.Flow;

/// <summary>One world's state: whatever a run of the game leaves in statics is gone when the next world is made.</summary>
public class WorldStateTests
{
    /// <summary>A static slot that holds a type's one instance: a static field or property named "Instance"
    /// (or a lazily filled field behind such a property, "_instance" and the like), in every type of the game's
    /// assembly and in the closed generic bases those types derive from.</summary>
    private sealed record Slot(Type Type, MemberInfo Member)
    {
        public object? Read() => Member switch
        {
            FieldInfo f => f.GetValue(null),
            PropertyInfo p => p.GetValue(null),
            _ => null,
        };

        public override string ToString() => $"{Type.FullName}.{Member.Name}";
    }

    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static bool IsInstanceField(FieldInfo f) =>
        !f.IsLiteral && !f.FieldType.IsValueType &&
        (f.Name.Equals("Instance", StringComparison.OrdinalIgnoreCase) || f.Name.Equals("_instance", StringComparison.OrdinalIgnoreCase)
         || f.Name.Equals("s_instance", StringComparison.OrdinalIgnoreCase) || f.Name == "<Instance>k__BackingField");

    private static IEnumerable<Type> TypesToCheck(Assembly asm)
    {
        var seen = new HashSet<Type>();
        foreach (var t in asm.GetTypes())
        {
            for (var b = t; b != null && b != typeof(object); b = b.BaseType)
            {
                if (b.ContainsGenericParameters) continue;
                if (b.Assembly != asm && !(b.IsGenericType && b.GetGenericTypeDefinition().Assembly == asm)) continue;
                if (seen.Add(b)) yield return b;
            }
        }
    }

    private static List<Slot> SingletonSlots()
    {
        var slots = new List<Slot>();
        foreach (var t in TypesToCheck(typeof(GameMaster).Assembly))
        {
            var fields = t.GetFields(Statics).Where(IsInstanceField).ToList();
            slots.AddRange(fields.Select(f => new Slot(t, f)));
            // a property named Instance without a field we can see is read through its getter
            var prop = t.GetProperty("Instance", Statics);
            if (prop != null && prop.GetMethod != null && fields.Count == 0 && !prop.PropertyType.IsValueType)
                slots.Add(new Slot(t, prop));
        }
        return slots;
    }

    /// <summary>Reads every static property named Instance, so lazily made singletons exist too.</summary>
    private static void TouchLazySingletons()
    {
        foreach (var t in TypesToCheck(typeof(GameMaster).Assembly))
        {
            var prop = t.GetProperty("Instance", Statics);
            if (prop?.GetMethod != null) _ = prop.GetValue(null);
        }
    }

    [Fact]
    public void A_new_world_leaves_every_singleton_of_the_game_empty()
    {
        var slots = SingletonSlots();
        // the scan sees the singletons of every part of the game
        foreach (var t in new[] { typeof(GameMaster), typeof(AudioManager), typeof(HeadEquip), typeof(PlayerPrefsBase), typeof(GameManager),
                     typeof(LevelManager), typeof(UIManager), typeof(CameraFollow), typeof(CrowdPool), typeof(ResourceData), typeof(AdsHelper),
                     typeof(SDKManager), typeof(FIRhelper), typeof(GameHelper), typeof(Myapi.LogEventApi) })
            Assert.Contains(slots, s => s.Type == t);

        using (var d = new RedDay(s => s.AdFillInterstitial = 0))
        {
            // into the run, so the day's singletons exist, and every lazy one made
            d.StartRun();
            d.Frames(30);
            TouchLazySingletons();
            var filled = slots.Where(s => s.Read() != null).Select(s => s.Type).ToHashSet();
            foreach (var t in new[] { typeof(GameMaster), typeof(AudioManager), typeof(HeadEquip), typeof(PlayerPrefsBase), typeof(GameManager),
                         typeof(LevelManager), typeof(UIManager), typeof(CameraFollow), typeof(CrowdPool), typeof(ResourceData), typeof(AdsHelper),
                         typeof(SDKManager), typeof(GameHelper) })
                Assert.Contains(t, filled);

            _ = new World(seed: 1);
            var left = slots.Where(s => s.Read() != null).Select(s => s.ToString()).ToList();
            Assert.True(left.Count == 0, "still set after a new world: " + string.Join(", ", left));
        }
    }

    [Fact]
    public void A_new_world_clears_the_play_timers_the_layout_answers_and_the_bridge_variant()
    {
        using var h = new Harness();
        h.Frames(1);
        GameRes.startLevel();
        GameRes.endLevel();
        Assert.NotEqual(0, GameRes.timeStartGame);
        CanvasPropertyOverrider.navigationBarHeight = 48;
        CanvasPropertyOverrider.Dpi = 420f;
        CanvasPropertyOverrider.SafeArea = () => new UiRect(0, 40, 540, 880);
        CanvasPropertyOverrider.PlatformDimen = (_, _, _) => 48;
        GlassBridgeGame.GlassBridge.isRiver = true;

        _ = new World(seed: 2);
        Assert.Equal(0, GameRes.timeStartGame);
        Assert.Equal(0, GameRes.timeEndGame);
        Assert.Equal(0, GameRes.duarationPlayLv);
        Assert.Equal(0, CanvasPropertyOverrider.navigationBarHeight);
        Assert.Equal(160f, CanvasPropertyOverrider.Dpi);
        Assert.Null(CanvasPropertyOverrider.SafeArea);
        Assert.Null(CanvasPropertyOverrider.PlatformDimen);
        Assert.False(GlassBridgeGame.GlassBridge.isRiver);
    }
}
