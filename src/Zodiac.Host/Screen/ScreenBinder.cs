using Zodiac.Platform;

namespace Zodiac.Host.Screen;

/// <summary>Binds the app to a screen as its description says: fills the element fields of the
/// controller and of each listed component from the ids of the description, makes the components,
/// attaches them all to the frame loop, and gives each control the operation it runs. The
/// elements themselves come from the caller: the window's widget adapters, or the tests' fakes.</summary>
/// <param name="element">The element of an id, as the field's element kind needs it; the same id
/// must give the same element every time.</param>
public sealed class ScreenBinder(ScreenDescription description, Func<string, Type, IElement> element)
{
    public ScreenDescription Description => description;

    /// <summary>Fills every element field of the target from the ids of the description.</summary>
    public void Fill(Component target, IReadOnlyDictionary<string, string> fieldIds)
    {
        foreach (var f in ScreenDescription.ElementFields(target.GetType()))
        {
            var id = fieldIds.TryGetValue(f.Name, out var mapped) ? mapped : f.Name;
            var kind = ScreenDescription.ElementKind(f.FieldType);
            if (f.FieldType.IsArray)
            {
                var n = description.Bindings.Arrays[f.Name];
                var array = Array.CreateInstanceFromArrayType(f.FieldType, n);
                for (var i = 0; i < n; i++)
                {
                    array.SetValue(element($"{id}[{i}]", kind), i);
                }

                f.SetValue(target, array);
            }
            else
            {
                f.SetValue(target, element(id, kind));
            }
        }
    }

    /// <summary>The controller and the listed components, filled and attached in the order of the
    /// description (the controller first); returns the components.</summary>
    public List<Component> Attach(FrameLoop loop, Component controller, ComponentServices services)
    {
        Fill(controller, new Dictionary<string, string>());
        loop.Attach(controller, element(description.Bindings.Controller, typeof(IElement)));
        var made = new List<Component>();
        foreach (var c in description.Bindings.Components)
        {
            var component = ComponentRegistry.Make(c.Type, services);
            Fill(component, c.Fields);
            loop.Attach(component, element(c.On, typeof(IElement)));
            made.Add(component);
        }

        return made;
    }

    /// <summary>What a press on each control does: its operation on the controller, inside the
    /// event boundary.</summary>
    public Dictionary<string, Action> Controls(Component controller, EventBoundary boundary)
    {
        var presses = new Dictionary<string, Action>(StringComparer.Ordinal);
        foreach (var (control, call) in description.Bindings.Controls)
        {
            var op = Operation.Find(controller.GetType(), call)
                ?? throw new ScreenDescriptionException([$"control '{control}' runs '{call}', which the controller does not have"]);
            presses[control] = () => boundary.Run(call, () => op.Invoke(controller));
        }

        return presses;
    }
}
