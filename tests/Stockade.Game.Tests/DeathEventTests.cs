/*
 * Checks that death handlers are kept and called as an ordinary C# event would do it, without
 * allocating in steady play. The first test drives OwnedEvent beside a real combined delegate,
 * which serves as the model for both order and removal. The others go through OnDead and Die on a
 * dummy target.
 */
using Stockade.Game.Tests.Support;
using Stockade.Tests.Shared;

namespace Stockade.Game.Tests;

public class DeathEventTests
{
    /// <summary>Subscriptions and removals written as "+a", "-b", "+ab" (a and b combined into one delegate).</summary>
    public static TheoryData<string> Changes => new()
    {
        "+a +b +a -a",
        "+a +b +c -b -b",
        "+a +b +c -ab",
        "+a +b +a +b -ab",
        "+ab +c -a",
        "+a +c +b -ab",
        "+abc -bc +b",
        "-a +a",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Subscribing_and_leaving_call_the_handlers_a_combined_delegate_would_in_its_order(string changes)
    {
        var heard = new List<string>();
        var handlers = new Dictionary<char, Action<IDamagable>>();
        foreach (var name in "abc")
            handlers[name] = _ => heard.Add(name.ToString());
        // Builds one delegate from several handlers. They come from the same dictionary for adding
        // and removing, so the two compare equal. Removal takes the last matching run: "+a +b +a
        // +b -ab" leaves a and b, while "+a +c +b -ab" removes nothing because a and b are not
        // neighbours.
        Action<IDamagable> Handler(string names) =>
            (Action<IDamagable>)Delegate.Combine(names.Select(n => (Delegate)handlers[n]).ToArray())!;
        var deaths = new OwnedEvent<IDamagable>();
        Action<IDamagable>? combined = null;
        foreach (var change in changes.Split(' '))
        {
            var handler = Handler(change[1..]);
            if (change[0] == '+')
            {
                deaths.Add(handler);
                combined += handler;
            }
            else
            {
                deaths.Remove(handler);
                combined -= handler;
            }
        }
        var dying = new GameEngine().LoadEmptyScene("Test").CreateObject("Target").AddComponent<DamagableDummy>();

        combined?.Invoke(dying);
        var expected = string.Concat(heard);
        // Both calls write to the same list, so the model's result is copied and cleared first.
        heard.Clear();
        deaths.Raise(dying);

        Assert.Equal(expected, string.Concat(heard));
        Assert.Equal(combined is not null, deaths.HasHandlers);
    }

    [Fact]
    public void A_death_raised_while_another_is_being_raised_reaches_all_of_its_handlers_and_the_first_goes_on()
    {
        var scene = new GameEngine().LoadEmptyScene("Test");
        var first = scene.CreateObject("First").AddComponent<DamagableDummy>();
        var second = scene.CreateObject("Second").AddComponent<DamagableDummy>();
        var heard = new List<string>();
        first.OnDead += _ => heard.Add("first 1");
        first.OnDead += _ =>
        {
            heard.Add("first 2");
            second.Die();
        };
        first.OnDead += _ => heard.Add("first 3");
        second.OnDead += _ => heard.Add("second 1");
        second.OnDead += _ => heard.Add("second 2");

        // The second death is raised from inside the first one's handlers and must finish before
        // "first 3" is heard.
        first.Die();

        Assert.Equal(["first 1", "first 2", "second 1", "second 2", "first 3"], heard);
    }

    [Fact]
    public void Shots_subscribing_leaving_and_a_death_allocate_nothing_in_steady_play()
    {
        var scene = new GameEngine().LoadEmptyScene("Test");
        var target = scene.CreateObject("Target").AddComponent<DamagableDummy>();
        var listeners = Enumerable.Range(0, 12).Select(i => scene.CreateObject($"Shot {i}").AddComponent<DeathListener>()).ToArray();
        // Converted to delegates once, because each conversion inside the volley would allocate.
        var handlers = listeners.Select(l => (Action<IDamagable>)l.OnTargetDead).ToArray();
        void Volley()
        {
            foreach (var handler in handlers)
                target.OnDead += handler;
            // The even six leave before the death and the odd six after it, so each volley ends
            // with no handlers left.
            for (var i = 0; i < handlers.Length; i += 2)
                target.OnDead -= handlers[i];
            target.Die();
            for (var i = 1; i < handlers.Length; i += 2)
                target.OnDead -= handlers[i];
        }
        // A first volley lets one-time growth happen before the measurement.
        Volley();
        // Room for the later entries, so that the listeners' own lists do not grow while being
        // measured.
        foreach (var listener in listeners)
            listener.Heard.Capacity = 100;

        Assert.Equal(0, Allocations.Fewest(Volley));
    }
}
