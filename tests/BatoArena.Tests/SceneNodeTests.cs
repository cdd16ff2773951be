/*
 * Checks SceneNode trees: inherited visibility, placement handed from parent to child, child
 * order, texts and images, and copying of templates. Each test builds a small tree by hand and
 * reads the result at once, with no game or frame running, and the tests share no nodes. Two of
 * the placement tests and the re-parenting test start from TurnedAndScaledParent, whose numbers
 * can be worked on paper, and allow rounding through Near. The test of kept matrices compares
 * exactly with Afresh instead, which multiplies the local matrices up the tree anew.
 */
using System.Numerics;
using BatoArena.Platform;

namespace BatoArena.Tests;

public class SceneNodeTests
{
    private const float Eps = 1e-4f;

    /// <summary>
    /// Measures the length of the difference, so errors on the three axes count together. A NaN in
    /// either vector fails, since no comparison with NaN is true.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The rows after the first switch off one node at a time, the middle, the root and the leaf,
    /// and each must hide the leaf.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, true, false)]
    [InlineData(true, true, false, false)]
    public void A_node_shows_only_when_it_and_every_parent_are_active(bool root, bool middle, bool leaf, bool shown)
    {
        var a = new SceneNode("a") { Active = root };
        var b = a.Add(new SceneNode("b") { Active = middle });
        var c = b.Add(new SceneNode("c") { Active = leaf });

        Assert.Equal(shown, c.ActiveInHierarchy);
        Assert.Equal(leaf, c.Active); // the own flag is never changed by the parents
    }

    [Fact]
    public void A_label_keeps_the_string_last_given_and_only_a_different_text_changes_its_look()
    {
        var node = new SceneNode("label");
        var label = node.AddText("7");
        // Read after AddText, so whatever the creation of the label did to the counter is left
        // out.
        int looks = node.Changes;
        // Made from a span to get a second string object with the same characters. The literal "7"
        // would be the interned object the label already holds, and the reference check below
        // would prove nothing.
        string equal = new("7".AsSpan());
        label.text = equal;
        // The very string given is kept, so a reader comparing by reference sees it as copied.
        Assert.Same(equal, label.text);
        Assert.Equal(looks, node.Changes);
        label.text = "8";
        Assert.Equal(looks + 1, node.Changes);
        label.text = "8";
        Assert.Equal(looks + 1, node.Changes);
    }

    [Fact]
    public void Reactivating_a_parent_shows_children_whose_own_flag_stayed_on()
    {
        var parent = new SceneNode("parent");
        var child = parent.Add(new SceneNode("child"));
        parent.Active = false;
        Assert.False(child.ActiveInHierarchy);
        parent.Active = true;
        Assert.True(child.ActiveInHierarchy);
    }

    /// <summary>
    /// The parent's scale is the same on x and y, so the child's turn causes no shear and its world
    /// scale stays exactly (2, 2, 1). The z values 3 and 5 differ from the rest so that a mixed-up
    /// axis shows.
    /// </summary>
    private static (SceneNode parent, SceneNode child) TurnedAndScaledParent()
    {
        var parent = new SceneNode("parent")
        {
            LocalPosition = new Vector3(2, 1, 3),
            LocalRotation = 90,
            LocalScale = new Vector3(2, 2, 1),
        };
        var child = parent.Add(new SceneNode("child") { LocalPosition = new Vector3(1, 0, 5), LocalRotation = 30 });
        return (parent, child);
    }

    [Fact]
    public void World_placement_follows_the_parents_position_rotation_about_z_and_scale()
    {
        var (_, child) = TurnedAndScaledParent();

        // (1, 0) scaled by 2 and turned a quarter to the left is (0, 2); z is carried through.
        Near(new Vector3(2, 3, 8), child.Position);
        // Turns add up along the tree: 90 of the parent and 30 of the child. The third argument
        // compares to three decimals.
        Assert.Equal(120f, child.WorldRotation, 3);
        Near(new Vector3(2, 2, 1), child.LossyScale);
    }

    /// <summary>The world matrix made afresh from every local placement up the tree, as nothing is kept.</summary>
    private static Matrix4x4 Afresh(SceneNode n) => n.Parent == null ? n.LocalMatrix : n.LocalMatrix * Afresh(n.Parent);

    /// <summary>
    /// Each case makes one change after the matrices were read, to catch a kept matrix that is not
    /// renewed. The text picks the branch of the switch; a text without a branch would change
    /// nothing and fail at the last assertion.
    /// </summary>
    [Theory]
    [InlineData("move the grandparent")]
    [InlineData("scale the parent")]
    [InlineData("turn the grandparent")]
    [InlineData("move the node itself")]
    [InlineData("move under the other branch")]
    [InlineData("move to the top")]
    [InlineData("set the world position of the parent")]
    public void A_kept_world_placement_follows_every_change_above_and_at_the_node(string change)
    {
        var root = new SceneNode("root");
        var grand = root.Add(new SceneNode("grand") { LocalPosition = new Vector3(1, 2, 0), LocalRotation = 30 });
        var parent = grand.Add(new SceneNode("parent") { LocalScale = new Vector3(2, 2, 1) });
        var node = parent.Add(new SceneNode("node") { LocalPosition = new Vector3(3, -1, 0) });
        // The negative x scale mirrors this branch, so moving the node here changes more than an
        // offset.
        var other = root.Add(new SceneNode("other") { LocalPosition = new Vector3(-5, 0, 0), LocalScale = new Vector3(-1, 1, 1) });
        // Read once, so that every matrix up the tree is kept before the change.
        Assert.Equal(Afresh(node), node.WorldMatrix);
        // Kept to prove at the end that the case really moved the node; otherwise a stale matrix
        // and a change without effect would look alike.
        var before = node.Position;

        switch (change)
        {
            case "move the grandparent": grand.LocalPosition += new Vector3(0, 4, 0); break;
            case "scale the parent": parent.LocalScale = new Vector3(0.5f, 3, 1); break;
            case "turn the grandparent": grand.LocalRotation = -75; break;
            case "move the node itself": node.LocalPosition = new Vector3(0, 0, 2); break;
            case "move under the other branch": node.SetParent(other, keepWorld: false); break;
            case "move to the top": node.SetParent(null, keepWorld: false); break;
            // Goes through the setter that turns a world position into a local one under the
            // turned grandparent, so it covers a write to the parent's placement that does not
            // name LocalPosition.
            case "set the world position of the parent": parent.Position = new Vector3(7, 7, 0); break;
        }

        // Matrix equality is exact, so the kept matrix must come from the same products in the
        // same order as in Afresh: local matrix on the left, the parent's world matrix on the
        // right.
        Assert.Equal(Afresh(node), node.WorldMatrix);
        // A node's position depends on its parent's matrix and its own local position, not on its
        // own turn or scale. At the top there is no parent, and the local position is the world
        // position.
        Assert.Equal(Vector3.Transform(node.LocalPosition, node.Parent == null ? Matrix4x4.Identity : Afresh(node.Parent)), node.Position);
        Assert.NotEqual(before, node.Position);
    }

    [Fact]
    public void Setting_the_world_position_writes_the_matching_local_position()
    {
        var (_, child) = TurnedAndScaledParent();

        // Taking off the parent's (2, 1, 3) leaves (-2, 0, -5). A quarter turn to the right makes
        // that (0, 2, -5), and halving x and y gives the local (0, 1, -5).
        child.Position = new Vector3(0, 1, -2);

        Near(new Vector3(0, 1, -2), child.Position);
        Near(new Vector3(0, 1, -5), child.LocalPosition); // (-2, 0) world offset = (0, 1) before the parent's turn and scale
        // The parent adds 90, so a world turn of 0 needs -90 on the child.
        child.WorldRotation = 0;
        Assert.Equal(-90f, child.LocalRotation, 3);
    }

    [Fact]
    public void Moving_under_a_new_parent_keeps_the_world_placement_when_asked()
    {
        var (_, child) = TurnedAndScaledParent();
        // Values are read before the move, since the same properties are computed under the new
        // parent afterwards.
        var before = (child.Position, child.WorldRotation, child.LossyScale);
        var other = new SceneNode("other") { LocalPosition = new Vector3(-4, 7, 1), LocalRotation = -45, LocalScale = new Vector3(0.5f, 0.5f, 1) };

        child.SetParent(other, keepWorld: true);

        Assert.Same(other, child.Parent);
        Near(before.Position, child.Position);
        Assert.Equal(before.WorldRotation, child.WorldRotation, 3);
        Near(before.LossyScale, child.LossyScale);

        // Without a parent, local and world placement are the same thing, so the local fields must
        // now hold the old world values.
        child.SetParent(null, keepWorld: true);
        Near(before.Position, child.LocalPosition);
        Assert.Equal(before.WorldRotation, child.LocalRotation, 3);
    }

    [Fact]
    public void Children_keep_the_order_they_were_added_in_and_a_moved_child_leaves_its_old_parent()
    {
        var parent = new SceneNode("parent");
        var a = parent.Add(new SceneNode("a"));
        var b = parent.Add(new SceneNode("b"));
        var c = parent.Add(new SceneNode("c"));
        var other = new SceneNode("other");

        Assert.Equal(new[] { a, b, c }, parent.Children);
        b.SetParent(other, keepWorld: false);
        Assert.Equal(new[] { a, c }, parent.Children);
        Assert.Equal(new[] { b }, other.Children);
    }

    [Fact]
    public void A_copy_of_a_template_is_made_under_the_parent_with_its_own_tree_texts_and_images()
    {
        var template = new SceneNode("card", NodeSpace.Canvas) { LocalPosition = new Vector3(10, 20, 0), LocalScale = new Vector3(-1, 1, 1), Active = false };
        template.AddText("Rock").color = Color4.Red;
        template.AddImage().fillAmount = 0.25f;
        var face = template.Add(new SceneNode("face"));
        face.AddFade().alpha = 0.5f;
        // Gives the template a component, so that the empty list on the copy means something.
        template.AddComponent(new OperationRecorder("template", new List<string>()));
        var parent = new SceneNode("hand", NodeSpace.Canvas) { LocalPosition = new Vector3(100, 0, 0) };
        // Occupies index 0, which lets the test see that the copy is appended at index 1.
        parent.Add(new SceneNode("first"));

        var copy = SceneNode.Instantiate(template, parent);

        Assert.Same(parent, copy.Parent);
        Assert.Equal("card", parent.Children[1].Name); // added after the existing child
        Assert.Equal(template.LocalPosition, copy.LocalPosition);
        Assert.Equal(new Vector3(110, 20, 0), copy.Position);
        Assert.Equal(template.LocalScale, copy.LocalScale);
        Assert.False(copy.Active);
        Assert.Equal(NodeSpace.Canvas, copy.Space);
        Assert.Equal("Rock", copy.Text!.text);
        Assert.Equal(Color4.Red, copy.Text.color);
        Assert.Equal(0.25f, copy.Image!.fillAmount);
        Assert.Equal(0.5f, Assert.Single(copy.Children).Fade!.alpha);
        Assert.Empty(copy.Components); // behaviour stays with the template

        // The copy is its own: changing it leaves the template as it was.
        copy.Text.text = "Paper";
        copy.Children[0].Name = "changed";
        Assert.Equal("Rock", template.Text!.text);
        Assert.Equal("face", template.Children[0].Name);
        Assert.NotSame(template.Children[0], copy.Children[0]);
    }

    /// <summary>
    /// NaN needs its own row: Math.Clamp would hand it through unchanged, while the image must
    /// store 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void An_image_keeps_its_fill_amount_within_0_and_1(float given, float kept)
    {
        var image = new SceneNode("bar").AddImage();
        image.fillAmount = given;
        Assert.Equal(kept, image.fillAmount);
    }
}
