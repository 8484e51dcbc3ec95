using Downdraft.Platform;

namespace Downdraft.Tests.Platform;

/// <summary>
/// Handlers a template keeps in fields (a delegate, a list of named handlers, a struct of them)
/// call the instance they were copied into, never the template; a lambda that captures the
/// template cannot be bound again and its copy is refused, naming the field.
/// </summary>
public sealed class InstancedHandlerTests
{
    public sealed class Counter : Component
    {
        public Action? onHit;

        public (string Name, Action Handler)[] named = [];

        public Handlers handlers;

        public Action? shared;

        public int hits;

        public void hit() => hits++;

        // A lambda that uses only the component is compiled as one of its methods, so it can be bound again.
        public void armWithLambda() => onHit = () => hit();
    }

    public struct Handlers
    {
        public Action? first;
    }

    private static (Counter Template, Counter Copy) Instance(Action<Counter> fill)
    {
        var template = GameObject.CreateTemplate("Template").AddComponent<Counter>();
        fill(template);
        var host = new HeadlessHost(new EngineOptions());
        host.Register(0, new SceneOf("test", _ => { }));
        host.Load(0);
        return (template, host.Engine.Instantiate(template.gameObject).GetComponent<Counter>()!);
    }

    public static TheoryData<string, Action<Counter>, Func<Counter, Action>> Fields => new()
    {
        { "a delegate field", c => c.onHit = c.hit, c => c.onHit! },
        { "a lambda of the component's own", c => c.armWithLambda(), c => c.onHit! },
        { "a list of named handlers", c => c.named = [("hit", c.hit)], c => c.named[0].Handler },
        { "a struct of handlers", c => c.handlers = new Handlers { first = c.hit }, c => c.handlers.first! },
        { "two handlers in one", c => c.onHit = (Action)c.hit + c.hit, c => c.onHit! },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void A_handler_kept_by_a_template_calls_its_instance(string kept, Action<Counter> fill, Func<Counter, Action> handler)
    {
        var (template, copy) = Instance(fill);

        handler(copy)();

        Assert.True(copy.hits > 0 && template.hits == 0, $"{kept}: instance {copy.hits}, template {template.hits}");
        handler(template)();
        Assert.True(template.hits > 0, kept);
    }

    [Fact]
    public void A_handler_of_something_outside_the_copy_is_shared()
    {
        var outside = new List<int>();
        Action add = () => outside.Add(1);

        var (_, copy) = Instance(c => c.shared = add);

        Assert.Same(add, copy.shared);
    }

    [Fact]
    public void A_lambda_that_captures_the_template_is_refused_naming_the_field()
    {
        var e = Assert.Throws<InvalidOperationException>(() => Instance(c =>
        {
            var times = 2;
            c.onHit = () => c.hits += times;
        }));

        Assert.StartsWith("Counter.onHit: a lambda that captures 'Counter' of the object being copied cannot be copied into an instance", e.Message, StringComparison.Ordinal);
    }
}
