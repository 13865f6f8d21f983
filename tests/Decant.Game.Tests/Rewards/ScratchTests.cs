/*
 * Prints the interface tree of the built game scene to the test output after 30 frames, going down
 * to depth 3; nodes without a RectTransform get no line, but their children are still walked, and
 * nothing is asserted.
 */
using Decant.Engine.Ui;
using Quorbit.Bridge;
using Xunit.Abstractions;
public class ScratchTests(ITestOutputHelper o)
{
    [Fact]
    public void Dump()
    {
        using var h = new GameHarness((s, hh) => { new Decant.Engine.Scenes.GameObject("Bridge").AddComponent<BridgeController>(); GameScene.Build(s, new GameOptions()); });
        h.Frames(30);
        foreach (var r in h.host.activeScene.roots)
        {
            Walk(r.transform, 0);
        }
    }
    void Walk(Decant.Engine.Scenes.Transform t, int depth)
    {
        if (depth > 3) return;
        if (t is RectTransform rt) o.WriteLine(new string(' ', depth * 2) + t.gameObject.name + " " + rt.rect + " act=" + t.gameObject.activeInHierarchy);
        foreach (var c in t.children) Walk(c, depth + 1);
    }
}
