/*
 * Checks which content names count as safe relative paths, and that resolving a name yields a full
 * path under the root or null.
 */
using Cleave.Engine.Content;

namespace Cleave.Engine.Tests.Content;

public class ContentPathTests
{
    [Theory]
    [InlineData("AssetBundles/InApp/Sound/SE_01", true)]
    [InlineData("a", true)]
    [InlineData("", false)]
    [InlineData("../x", false)]
    [InlineData("a/../../x", false)]
    [InlineData("a/./b", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("a\\..\\b", false)]
    [InlineData("C:/x", false)]
    [InlineData("a//b", false)]
    [InlineData("a\nb", false)]
    public void Only_safe_relative_names_pass(string name, bool safe) =>
        Assert.Equal(safe, ContentPath.IsSafeRelative(name));

    [Fact]
    public void Resolve_stays_under_the_root()
    {
        string root = Path.Combine(Path.GetTempPath(), "root");
        Assert.Equal(Path.Combine(root, "a", "b.txt"), ContentPath.Resolve(root, "a/b.txt"));
        // The sibling folder root2 starts with the same letters as root, so a bare prefix
        // comparison of the full paths would wrongly accept it.
        Assert.Null(ContentPath.Resolve(root, "../root2/x"));
    }
}
