// Items in the hands: the one-item rule, drop and throw, keys, the buttons each kind shows,
// and the tools' own actions.
using System.Numerics;
using Compline.Engine;

namespace Compline.Game.Tests.Interaction;

/// <summary>
/// Plays item scenes in an InteractionWorld and checks the hands, the buttons, the messages and the
/// physics body after every step. A test places its items and sets their fields, calls Ready, then
/// picks with PickAt and clicks the use or drop button, as a player would. State passes from step
/// to step through the world: what is parented to Hands decides whether the next pick is taken or
/// refused, and Manager.CurrentKey follows a held key. Because a dropped item becomes a falling
/// body again, tests that pick twice first put it back by hand.
/// </summary>
public class ItemTests
{
    static readonly Vector3 InFront = new(0, 1.6f, 2);
    /// <summary>
    /// Same height and depth as InFront but 1.5 to the side, so two items can wait in the scene and
    /// the camera's ray meets one at a time.
    /// </summary>
    static readonly Vector3 Aside = new(1.5f, 1.6f, 2);

    /// <summary>
    /// Turns the camera, lets two frames pass so the game can find what is looked at, then clicks
    /// the action button. Clicking without those frames would act on whatever was in view before.
    /// </summary>
    static void PickAt(InteractionWorld w, Vector3 at)
    {
        w.LookAt(at).Frame(2);
        InteractionWorld.Click(w.Action);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hands_hold_one_item_whether_a_plain_item_or_a_key_is_held_first(bool keyFirst)
    {
        using var w = new InteractionWorld();
        PickAbleObjects first = keyFirst ? w.Item<key>("Key", InFront) : w.Item<Book>("Book", InFront);
        PickAbleObjects second = keyFirst ? w.Item<Axe>("Axe", Aside) : w.Item<key>("Key", Aside);
        w.Ready();
        PickAt(w, InFront);
        Assert.Same(w.Hands, first.transform.parent);

        // The second pick must be refused without side effects: the item keeps its glow, stays
        // unparented, and the hands still have one child.
        PickAt(w, Aside);
        Assert.Equal(PickAbleObjects.OneItemMessage, w.Info.text);
        Assert.False(second.interacted);
        Assert.Null(second.transform.parent);
        Assert.Equal(1, w.Hands.childCount);
        Assert.True(second.glow.gameObject.activeSelf);
        // With the book held first, the refused item is the key, so this also shows that a refused
        // key does not become the current one.
        Assert.Equal(keyFirst ? first : null, w.Manager.CurrentKey);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_drop_leaves_the_item_where_the_hands_were_and_a_throw_pushes_it_by_5_along_their_forward(bool thrown)
    {
        using var w = new InteractionWorld();
        var book = w.Item<Book>("Book", InFront);
        w.Ready();
        PickAt(w, InFront);
        var body = book.GetComponent<Rigidbody>()!;
        // A held item is taken out of the physics: kinematic, frozen and without a collider, so it
        // cannot fall or push against the player.
        Assert.True(body.IsKinematic);
        Assert.Equal(RigidbodyConstraints.FreezeAll, body.Constraints);
        Assert.False(book.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(w.Shown(w.UseButton) && w.Shown(w.ThrowButton) && w.ThrowIcon.activeSelf);
        // For a book, using it means throwing it. The use button therefore carries the throw
        // sprite, while the button called ThrowButton only drops, which is why the click below
        // looks swapped.
        Assert.Same(w.ThrowSprite, w.UseButton.image!.sprite);
        Assert.True(w.Follow.Enabled);
        Assert.Same(book.transform, w.Follow.currentview);

        // The player turns a little, so the hands' forward is not the world's.
        w.Camera.transform.rotation = Rotation.Euler(0, 30, 0);
        // The frame lets the held book follow the turned camera. Forward and position are read
        // before the click, since the click takes the book out of the hands.
        w.Frame();
        var handsForward = w.Hands.forward;
        var where = book.transform.position;
        InteractionWorld.Click(thrown ? w.UseButton : w.ThrowButton);
        Assert.Null(book.transform.parent);
        Assert.Equal(where, book.transform.position);
        Assert.False(book.interacted);
        Assert.False(w.Shown(w.UseButton) || w.Shown(w.ThrowButton) || w.ThrowIcon.activeSelf);
        Assert.True(book.glow.gameObject.activeSelf);
        Assert.False(w.Follow.Enabled);

        // The body and collider are checked only after a physics step of 0.02 seconds, not
        // straight after the click.
        w.Host.Runtime.Frame(0.02f);
        Assert.False(body.IsKinematic);
        Assert.True(book.GetComponent<BoxCollider>()!.Enabled);
        // Gravity has already added some fall, so only the horizontal part is compared. An impulse
        // changes velocity by impulse over mass: a push of 5 on a mass of 2 would give 2.5 units a
        // second. A drop must give zero.
        var flat = body.Velocity with { Y = 0 };
        var expected = thrown ? (handsForward * PickAbleObjects.ThrowImpulse / body.Mass) with { Y = 0 } : Vector3.Zero;
        Assert.True(Vector3.Distance(expected, flat) < 0.05f, $"horizontal velocity {flat}, expected {expected}");
    }

    [Fact]
    public void A_held_key_is_the_current_key_offers_only_the_drop_and_unlocks_its_door_until_dropped()
    {
        using var w = new InteractionWorld();
        var k = w.Item<key>("Key", InFront);
        var lockedDoor = w.Door<MainDoor>("Door", new Vector3(0, 1.6f, 6));
        // The door knows its key by reference, so the link is made to this very item before the
        // scene starts.
        lockedDoor.MainDoorKey = k;
        w.Ready();
        PickAt(w, InFront);
        Assert.Same(k, w.Manager.CurrentKey);
        Assert.False(w.Shown(w.UseButton));
        Assert.True(w.Shown(w.ThrowButton));
        Assert.False(k.glow.gameObject.activeSelf);

        // The key's use relabels the use button and keeps the key.
        k.Use();
        Assert.Equal("Throw", w.UseButton.GetComponentInChildren<Text>(true)!.text);
        Assert.Same(w.Hands, k.transform.parent);

        // The drop must clear the current key. The door is then tried with its key loose in the
        // scene, and has to answer with the locked message.
        InteractionWorld.Click(w.ThrowButton);
        Assert.Null(w.Manager.CurrentKey);
        Assert.True(k.glow.gameObject.activeSelf);
        w.LookAt(lockedDoor.transform.position).Frame(2);
        InteractionWorld.Click(w.Action);
        Assert.Equal(MainDoor.LockedMessage, w.Info.text);
    }

    /// <summary>
    /// Pairs each kind with the name of the sprite its use button shows while it is held. Null
    /// means the use button is hidden and only the drop is offered.
    /// </summary>
    public static TheoryData<Type, string?> UseButtonIcons => new()
    {
        { typeof(Axe), "throw" },
        { typeof(Book), "throw" },
        { typeof(MagicalWound), "magic" },
        { typeof(Gun), "shoot" },
        { typeof(key), null },
        { typeof(ChainSaw), null },
        { typeof(ChainSawAsKey), null },
    };

    [Theory]
    [MemberData(nameof(UseButtonIcons))]
    public void Each_kind_shows_its_icon_on_the_use_button_or_hides_it_and_shows_it_again_after_a_drop_and_pick(Type kind, string? icon)
    {
        using var w = new InteractionWorld();
        // The kind is known only at run time, so the generic Item method is closed over it by
        // reflection. Invoke does not fill in default arguments, so the third one is passed too.
        var make = typeof(InteractionWorld).GetMethod(nameof(InteractionWorld.Item))!.MakeGenericMethod(kind);
        var item = (PickAbleObjects)make.Invoke(w, new object[] { "Item", InFront, true })!;
        w.Ready();
        // The second round catches state left behind by the first drop, such as a use button that
        // stays hidden or keeps an old icon.
        for (int round = 0; round < 2; round++)
        {
            PickAt(w, InFront);
            Assert.Equal(icon is not null, w.Shown(w.UseButton));
            if (icon is not null) Assert.Equal(icon, w.UseButton.image!.sprite!.name);
            Assert.True(w.Shown(w.ThrowButton));
            InteractionWorld.Click(w.ThrowButton);
            // The dropped item falls; put it back where the ray finds it.
            item.GetComponent<Rigidbody>()!.IsKinematic = true;
            item.transform.position = InFront;
            w.Frame();
        }
        w.Host.AssertNoExceptions();
    }

    /// <summary>
    /// Covers two ways out of the frozen state: the key is released by Unfreeze without being
    /// touched, the axe by a pick and a drop. Both must end with the same body settings.
    /// </summary>
    [Fact]
    public void Unfreeze_and_a_pick_and_drop_both_make_a_frozen_item_a_normal_body()
    {
        using var w = new InteractionWorld();
        var hung = w.Item<key>("Hung", Aside);
        var plain = w.Item<Axe>("Plain", InFront);
        foreach (var item in new PickAbleObjects[] { hung, plain })
            item.GetComponent<Rigidbody>()!.Constraints = RigidbodyConstraints.FreezeAll;
        w.Ready();
        hung.Unfreeze();
        PickAt(w, InFront);
        InteractionWorld.Click(w.ThrowButton);
        foreach (var item in new PickAbleObjects[] { hung, plain })
        {
            var body = item.GetComponent<Rigidbody>()!;
            Assert.False(body.IsKinematic);
            Assert.True(body.UseGravity);
            Assert.Equal(RigidbodyConstraints.None, body.Constraints);
        }
        var y = hung.transform.position.Y;
        // From rest under a gravity of 9.81, 0.3 seconds gives a fall of about 0.44, so the limit
        // of 0.2 leaves room for stepping.
        w.Host.Seconds(0.3);
        Assert.True(hung.transform.position.Y < y - 0.2f, "the unfrozen key falls");
    }

    [Fact]
    public void The_book_hints_where_to_throw_it_even_when_the_hands_are_full()
    {
        using var w = new InteractionWorld();
        w.Item<Axe>("Axe", InFront);
        var book = w.Item<Book>("Book", Aside);
        w.Ready();
        PickAt(w, InFront);
        PickAt(w, Aside);
        // One refused click writes to two texts: the refusal goes to Info and the book's hint to
        // Warning, so neither overwrites the other.
        Assert.Equal(PickAbleObjects.OneItemMessage, w.Info.text);
        Assert.Equal(Book.Hint, w.Warning.text);
        Assert.False(book.interacted);
    }

    [Fact]
    public void Each_use_of_the_magic_item_leaves_another_spell_effect_and_keeps_the_item_in_the_hands()
    {
        using var w = new InteractionWorld();
        var wand = w.Item<MagicalWound>("Wand", InFront);
        var template = new GameObject("Spell");
        // The template does not play by itself and stays inactive, so a playing system found later
        // is a copy the wand started, and the count of two leaves the template out.
        template.AddComponent<ParticleSystem>().playOnAwake = false;
        template.SetActive(false);
        wand.partical = template.GetComponent<ParticleSystem>()!;
        var tip = new GameObject("Tip").transform;
        tip.SetParent(wand.transform, false);
        tip.localPosition = new Vector3(0, 0, 0.3f);
        wand.DUMMY = tip;
        w.Ready();
        PickAt(w, InFront);
        InteractionWorld.Click(w.UseButton);
        var firstCopy = wand.CloneParticle!;
        InteractionWorld.Click(w.UseButton);
        Assert.NotSame(firstCopy, wand.CloneParticle);
        var spells = EngineObject.FindObjectsOfType<ParticleSystem>();
        Assert.Equal(2, spells.Count);
        Assert.All(spells, s => Assert.True(s.isPlaying));
        // The copy appears at the tip's place in the world, 0.3 along the wand, not at the wand's
        // own origin.
        Assert.Equal(tip.position, wand.CloneParticle!.transform.position);
        Assert.Same(w.Hands, wand.transform.parent);
        Assert.True(wand.interacted);
    }

    [Fact]
    public void The_gun_is_ignored_while_a_key_is_held_and_refused_with_the_message_while_another_item_is()
    {
        using var w = new InteractionWorld();
        var k = w.Item<key>("Key", InFront);
        var gun = w.Item<Gun>("Gun", Aside);
        w.Ready();
        PickAt(w, InFront);
        // Info is reset after the key is picked, so the check below sees only what the click at
        // the gun wrote.
        w.Info.text = "";
        PickAt(w, Aside);
        Assert.Equal("", w.Info.text);
        Assert.False(gun.interacted);
        Assert.Null(gun.transform.parent);

        InteractionWorld.Click(w.ThrowButton);
        // With a plain item in the hands the generic refusal shows, and the gun stays offered.
        k.GetComponent<Rigidbody>()!.IsKinematic = true;
        k.transform.position = InFront;
        var book = w.Item<Book>("Book", new Vector3(-1.5f, 1.6f, 2));
        PickAt(w, book.transform.position);
        PickAt(w, Aside);
        Assert.Equal(PickAbleObjects.OneItemMessage, w.Info.text);
        Assert.False(gun.interacted);
        // The use button must still show the book's icon; a refused gun may not put its own there.
        Assert.Same(w.ThrowSprite, w.UseButton.image!.sprite);
        Assert.True(w.Shown(w.Action), "the gun is still offered");
    }
}
