using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Engine;

public class SceneLoadTests
{
    /// <summary>A behaviour with a class-wide value, the kind of state that outlives a scene.</summary>
    public sealed class Keeper : Behaviour
    {
        [ThreadStatic] public static int Loads;
        [ThreadStatic] public static Node? Remembered;
        public int Own;

        public override void OnLoad()
        {
            Loads++;
            Own++;
        }
    }

    [Fact]
    public void Scene_load_waits_for_the_end_of_the_frame_and_only_class_wide_values_survive()
    {
        Keeper.Loads = 0;
        var probes = new List<Probe>();
        Node? doomed = null;
        var game = TinyGame.Start(s =>
        {
            s.CreateNode("keeper").AddComponent<Keeper>();
            var asker = s.CreateNode("asker").AddComponent<Probe>();
            var after = s.CreateNode("after").AddComponent<Probe>();
            probes.Add(asker);
            probes.Add(after);
            if (s.Index != 0) return;
            doomed = s.CreateNode("doomed");
            asker.OnUpdate = p =>
            {
                if (Time.FrameCount != 2) return;
                Keeper.Remembered = p.Node;
                Game.Current.LoadScene(1);
                doomed.Destroy();
            };
        });
        var first = game.Scene;
        game.Frames(2);

        game.Frame(TinyGame.Dt); // the frame that asks for scene 1

        Assert.Equal(3, probes[1].Updates);    // the rest of the frame still ran in the old scene
        Assert.False(Node.Alive(doomed));      // and its destructions were applied
        Assert.Equal(1, game.Scene.Index);
        Assert.Equal(0.0, game.Scene.Time);
        Assert.False(Node.Alive(Keeper.Remembered)); // old references read as none
        Assert.Equal(0, first.NodeCount);
        Assert.Equal(2, Keeper.Loads);         // a fresh instance was loaded: the class-wide count goes on
        Assert.Equal(1, game.Scene.FindObjectOfType<Keeper>()!.Own);
        var (newAsker, newAfter) = (probes[2], probes[3]);
        Assert.Equal((1, 0), (newAsker.Loads, newAsker.Starts));

        game.Frame(TinyGame.Dt);

        Assert.Equal(3, probes[0].Updates);    // old behaviours get no more calls
        Assert.Equal((1, 1), (newAfter.Starts, newAfter.Updates));
        Assert.Same(newAsker, game.Scene.FindObjectOfType<Probe>());
    }
}
