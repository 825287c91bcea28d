using Engine;
using Game;
using GlassBridgeGame;
using plexon.sdk;

namespace Game.Tests.GlassBridge;

/// <summary>What the bridge day leaves behind: nothing in its statics for the next world, and the scene's light and
/// fog back as they were for the next day.</summary>
public class GlassBridgeWorldTests
{
    [Fact]
    public void A_new_world_finds_the_bridge_singletons_empty()
    {
        using (var d = new GlassDay())
        {
            d.StartRound();
            GlassBridgeGame.GlassBridge.isRiver = true;
            Assert.NotNull(GlassBridgeGame.GlassBridge.Instance);
            Assert.NotNull(SetUpBridge.Instance);
            Assert.NotNull(PlayerManager.Instance);
            Assert.NotNull(BotController.Instance);
            Assert.NotNull(UiControler.Instance);
            Assert.NotNull(CameraControler.Instance);
        }
        _ = new World(seed: 3);
        Assert.Null(GlassBridgeGame.GlassBridge.Instance);
        Assert.Null(SetUpBridge.Instance);
        Assert.Null(PlayerManager.Instance);
        Assert.Null(BotController.Instance);
        Assert.Null(UiControler.Instance);
        Assert.Null(CameraControler.Instance);
        Assert.False(GlassBridgeGame.GlassBridge.isRiver);
    }

    [Fact]
    public void Leaving_the_day_puts_the_light_and_the_fog_back_and_the_day_camera_away()
    {
        using var d = new GlassDay(s => s.AdFillInterstitial = 0);
        var rs = d.H.World.RenderSettings;
        var sky = rs.SkyTop;
        d.AtMenu();
        Assert.True(rs.Fog);
        Assert.Equal(AmbientMode.Trilight, rs.AmbientMode);
        Assert.NotEqual(sky, rs.SkyTop);
        Assert.Equal("DayCamera", Camera.Main!.Node.Name);
        var bridgeCamera = Camera.Main;
        d.Play(AutoSkill.Careful);
        d.H.Click(d.GB.buttonNext!);
        Assert.Equal(6, GameRes.Level);
        Assert.Null(GlassBridgeGame.GlassBridge.Instance);
        Assert.False(rs.Fog);
        Assert.Equal(AmbientMode.Skybox, rs.AmbientMode);
        Assert.Equal(sky, rs.SkyTop);
        // the bridge's camera left with the day (the next day, or the main camera, films now)
        Assert.True(bridgeCamera.Node.Destroyed);
        Assert.NotSame(bridgeCamera, Camera.Main);
    }
}
