/*
 * Follows GameObject.Rect through adding, destroying and re-adding RectTransforms, with the first
 * live one expected each time.
 */
using Nimbrel.Engine.UI;
using Nimbrel.TestKit;
using Xunit;

namespace Nimbrel.Engine.Tests.UI;

public class RectLookupTests
{
    // The remembered rect must always be what a fresh lookup finds, whichever way the component list changes.
    [Fact]
    public void The_remembered_rect_follows_adds_destruction_and_removal()
    {
        using var host = TestHost.Empty();
        var obj = new GameObject("node");
        Assert.Null(obj.Rect);

        var first = obj.AddComponent<RectTransform>();
        Assert.Same(first, obj.Rect);

        var second = obj.AddComponent<RectTransform>();
        Assert.Same(first, obj.Rect);

        // Rect must move on at once, and still be right after a frame has run, so both moments are
        // checked after each component is destroyed.
        GameObject.Destroy(first);
        Assert.Same(second, obj.Rect);
        host.Frames();
        Assert.Same(second, obj.Rect);

        GameObject.Destroy(second);
        Assert.Null(obj.Rect);
        host.Frames();
        Assert.Null(obj.Rect);
        Assert.Equal(obj.GetComponent<RectTransform>(), obj.Rect);

        var third = obj.AddComponent<RectTransform>();
        Assert.Same(third, obj.Rect);
        GameObject.Destroy(obj);
        Assert.Null(obj.Rect);
    }
}
