namespace Rodovia.Tests.Platform.Core;

public class ActiveHierarchyTests
{
    [Fact]
    public void Switching_an_object_reaches_every_descendant_and_keeps_their_own_flags()
    {
        var w = new TestWorld();
        var root = w.Create("root");
        var child = w.Create("child", root);
        var grandchild = w.Create("grandchild", child);
        var off = w.Create("off", child);
        off.SetActive(false);

        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(grandchild.ActiveInHierarchy);
        Assert.True(grandchild.ActiveSelf);

        root.SetActive(true);
        Assert.True(grandchild.ActiveInHierarchy);
        Assert.False(off.ActiveInHierarchy);
        off.SetActive(true);
        Assert.True(off.ActiveInHierarchy);
    }
}
