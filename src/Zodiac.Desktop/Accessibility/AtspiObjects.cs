/*
 * Answers the D-Bus calls that accessibility clients make on the app's on-screen objects. A call
 * enters HandleMethodAsync, which gets the current tree from the bridge, at once or after a wait;
 * Answer then finds the node by the slot number in the object path and passes the call to the
 * handler of its interface. Handlers read their arguments from the message, compute from that one
 * tree snapshot and send the result through Reply, whose signature has to match what the callback
 * writes. Nothing here changes the tree: focus, presses and turns become requests on the bridge,
 * carried out later by the frame. AtspiCache is a separate small handler that answers the cache
 * object with an empty list.
 */
using System.Drawing;
using System.Globalization;
using System.Text;
using Tmds.DBus.Protocol;
using Zodiac.Host.Accessibility;

namespace Zodiac.Desktop.Accessibility;

/// <summary>The accessible tree's objects on the bus, under /org/a11y/atspi/accessible/: the
/// application (root), the window and what is shown in it, each answering the bus's Accessible
/// interface and, as its kind has them, Application, Component, Action, Text and Value, read
/// from the last tree the frame handed over. Requests that act (a press, a focus, a turn) are
/// queued for the frame. Runs on the connection's thread.</summary>
internal sealed class AtspiObjects(AtspiBridge bridge) : IPathMethodHandler
{
    /// <summary>
    /// The interface names have to stay const, because the switches below use them as patterns.
    /// </summary>
    private const string Accessible = "org.a11y.atspi.Accessible";
    private const string Application = "org.a11y.atspi.Application";
    private const string Component = "org.a11y.atspi.Component";
    private const string Action = "org.a11y.atspi.Action";
    private const string TextInterface = "org.a11y.atspi.Text";
    private const string Value = "org.a11y.atspi.Value";
    private const string Properties = "org.freedesktop.DBus.Properties";
    private const string Failed = "org.freedesktop.DBus.Error.Failed";

    /// <summary>
    /// Three parts of the assembly version, such as 1.2.3, reported as the application's Version
    /// property.
    /// </summary>
    private static readonly string Version = typeof(AtspiObjects).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    /// <summary>
    /// A delegate type of its own, since Action cannot take a ref parameter, and the writer has to
    /// go by ref so that what the callback writes advances the caller's writer.
    /// </summary>
    private delegate void Body(ref MessageWriter writer);

    public string Path => "/org/a11y/atspi/accessible";

    /// <summary>
    /// One handler serves the whole subtree, so nodes need no registration as they come and go;
    /// SlotOf tells from the path which one is meant.
    /// </summary>
    public bool HandlesChildPaths => true;

    /// <summary>
    /// Answers on the spot when the bridge already holds a tree that is kept up. Otherwise the
    /// frame has to build one first, and the wait of up to two seconds goes to Later, so that the
    /// connection can go on with other messages.
    /// </summary>
    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var tree = bridge.TreeAsync();
        // The ValueTask is consumed just once on either path: through Result here, or by the await
        // in Later.
        if (tree.IsCompletedSuccessfully)
        {
            Answer(context, tree.Result);
            return default;
        }

        // Has to be set before returning: it tells the library not to dispose the context when
        // this method ends. Later disposes it after the answer; without the flag it would write to
        // a disposed context.
        context.DisposesAsynchronously = true;
        _ = Later(context, tree);
        return default;
    }

    /// <summary>
    /// Finishes a call whose tree was not ready and owns the context from here on. Nobody awaits
    /// this task, so a failed call has to be answered inside Answer, not by an exception leaving
    /// it.
    /// </summary>
    private async Task Later(MethodContext context, ValueTask<AccessibleTree?> tree)
    {
        using (context)
        {
            Answer(context, await tree.ConfigureAwait(false));
        }
    }

    /// <summary>
    /// Finds the node, picks the interface's handler and turns failures into error replies. A
    /// handler returns true when it has dealt with the call, even with an error reply or with no
    /// reply wanted, and false when it does not know the member.
    /// </summary>
    private void Answer(MethodContext context, AccessibleTree? tree)
    {
        try
        {
            var request = context.Request;
            // The tree is null when no frame handed one over in time. The node is missing when the
            // client kept the path of an object that has since left the screen, or sent a path
            // with no slot in it.
            var node = tree is null ? null : tree[SlotOf(request.PathAsString)];
            if (tree is null || node is null)
            {
                if (!context.NoReplyExpected)
                {
                    context.ReplyError("org.freedesktop.DBus.Error.UnknownObject", "no such object on screen now");
                }

                return;
            }

            if (context.IsDBusIntrospectRequest)
            {
                // The empty list means no child objects are named in the XML; clients find
                // children through GetChildren instead.
                context.ReplyIntrospectXml([Introspection(node)], (IList<string>)[]);
                return;
            }

            // The guards repeat the conditions in Interfaces, so a node answers the interfaces it
            // lists and no others. Value has no arm because its members are properties and arrive
            // through the Properties interface. A call that names no interface falls to the last
            // arm and is reported as an unknown method.
            var handled = request.InterfaceAsString switch
            {
                Properties => PropertiesCall(context, tree, node),
                Accessible => AccessibleCall(context, tree, node),
                Application when node.Slot == AccessibleTree.Application => ApplicationCall(context, tree),
                Component when node.Slot != AccessibleTree.Application => ComponentCall(context, tree, node),
                Action when node.Actions.Count > 0 => ActionCall(context, tree, node),
                TextInterface when node.Text is not null => TextCall(context, tree, node),
                _ => false,
            };
            if (!handled && !context.ReplySent && !context.NoReplyExpected)
            {
                context.ReplyUnknownMethodError();
            }
        }
        catch (Exception ex) when (ex is DBusExceptionBase or InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            // A call may get one reply only. If a callback threw while writing, its message was
            // never sent, so ReplySent is still false and the client gets the error instead of
            // waiting for its timeout.
            if (!context.ReplySent && !context.NoReplyExpected)
            {
                context.ReplyError(Failed, ex.Message);
            }
        }
    }

    /// <summary>
    /// The root path gives the application's slot, and digits after the prefix give that number:
    /// ".../accessible/12" gives 12. NumberStyles.None refuses signs and blanks, so "-1", "+3" and
    /// " 3" give -1, as do other names and numbers too large for an int.
    /// </summary>
    private static int SlotOf(string? path) =>
        path == AtspiBridge.RootPath ? AccessibleTree.Application
        : path is not null && path.StartsWith(AtspiBridge.ObjectPrefix, StringComparison.Ordinal)
            && int.TryParse(path.AsSpan(AtspiBridge.ObjectPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var slot) ? slot
        : -1;

    /// <summary>
    /// The interfaces a node has, from its slot and from which of its parts are filled.
    /// Introspection, GetInterfaces and the property checks all use this list, so a new interface
    /// has to be added here as well as in Answer.
    /// </summary>
    private static List<string> Interfaces(AccessibleNode node)
    {
        var list = new List<string> { Accessible };
        if (node.Slot == AccessibleTree.Application)
        {
            list.Add(Application);
        }
        else
        {
            list.Add(Component);
        }

        if (node.Actions.Count > 0)
        {
            list.Add(Action);
        }

        if (node.Text is not null)
        {
            list.Add(TextInterface);
        }

        if (node.Value is not null)
        {
            list.Add(Value);
        }

        return list;
    }

    /// <summary>
    /// Names the interfaces without their methods or properties, which is enough for a client to
    /// learn what the node supports.
    /// </summary>
    private static ReadOnlyMemory<byte> Introspection(AccessibleNode node)
    {
        var xml = new StringBuilder();
        foreach (var name in Interfaces(node))
        {
            xml.Append("<interface name=\"").Append(name).Append("\"/>\n");
        }

        return Encoding.UTF8.GetBytes(xml.ToString());
    }

    /// <summary>
    /// Sends one reply whose content the callback writes. The signature is not checked against the
    /// callback here, so the two have to be changed together; a null signature means a reply with
    /// no content.
    /// </summary>
    private static void Reply(MethodContext context, string? signature, Body body)
    {
        // The callback does not run when the caller wants no reply. Anything with an effect, such
        // as a request to the bridge, therefore has to be done before calling Reply and not inside
        // the callback.
        if (context.NoReplyExpected)
        {
            return;
        }

        var writer = context.CreateReplyWriter(signature);
        // Disposed by hand because C# does not let a using variable be passed by ref.
        try
        {
            body(ref writer);
            context.Reply(writer.CreateMessage());
        }
        finally
        {
            writer.Dispose();
        }
    }

    /// <summary>
    /// Writes one object reference, "(so)": the connection's bus name and the object's path. A
    /// negative or vacant slot becomes an empty name with the null path, which stands for no
    /// object, so callers can pass -1 for "none".
    /// </summary>
    private void Reference(ref MessageWriter w, AccessibleTree tree, int slot)
    {
        w.WriteStructureStart();
        if (slot < 0 || tree[slot] is null)
        {
            w.WriteString("");
            w.WriteObjectPath(AtspiBridge.NullPath);
        }
        else
        {
            w.WriteString(bridge.Name);
            w.WriteObjectPath(AtspiBridge.PathOf(slot));
        }
    }

    /// <summary>
    /// The application's parent is the desktop, which lives on another connection and so carries
    /// that connection's bus name. Until the registry has answered the embedding, the bridge's
    /// Desktop still has its first value, an empty name and the null path.
    /// </summary>
    private void ParentReference(ref MessageWriter w, AccessibleTree tree, AccessibleNode node)
    {
        if (node.Slot == AccessibleTree.Application)
        {
            w.WriteStructureStart();
            w.WriteString(bridge.Desktop.Name);
            w.WriteObjectPath(bridge.Desktop.Path);
        }
        else
        {
            Reference(ref w, tree, node.Parent);
        }
    }

    // ----- org.freedesktop.DBus.Properties -----

    private bool PropertiesCall(MethodContext c, AccessibleTree tree, AccessibleNode node)
    {
        // The reader moves forward only, so each case has to take its arguments in the order they
        // were sent: interface, then name, then the value for Set.
        var reader = c.Request.GetBodyReader();
        switch (c.Request.MemberAsString)
        {
            case "Get":
                {
                    var iface = reader.ReadString();
                    var name = reader.ReadString();
                    // Both tests are needed: a known property of an interface this node lacks,
                    // such as CurrentValue on a plain button, is refused just like an unknown
                    // name.
                    if (!Interfaces(node).Contains(iface) || !PropertyNames(iface).Contains(name))
                    {
                        c.ReplyError("org.freedesktop.DBus.Error.UnknownProperty", $"no property {iface}.{name}");
                        return true;
                    }

                    Reply(c, "v", (ref MessageWriter w) => WriteProperty(ref w, tree, node, iface, name));
                    return true;
                }

            case "GetAll":
                {
                    var iface = reader.ReadString();
                    // An interface the node does not have gives an empty dictionary here, whereas
                    // Get answers with an error.
                    var names = Interfaces(node).Contains(iface) ? PropertyNames(iface) : [];
                    Reply(c, "a{sv}", (ref MessageWriter w) =>
                    {
                        var dict = w.WriteDictionaryStart();
                        foreach (var name in names)
                        {
                            w.WriteDictionaryEntryStart();
                            w.WriteString(name);
                            WriteProperty(ref w, tree, node, iface, name);
                        }

                        w.WriteDictionaryEnd(dict);
                    });
                    return true;
                }

            case "Set":
                {
                    var iface = reader.ReadString();
                    var name = reader.ReadString();
                    var value = reader.ReadVariantValue();
                    // Two properties can be set: the application's Id and a wheel's CurrentValue.
                    // Every other name, known or not, is answered as read-only.
                    if (iface == Application && name == "Id" && node.Slot == AccessibleTree.Application)
                    {
                        // Only stored, to be given back when Id is read.
                        bridge.ApplicationId = value.GetInt32();
                    }
                    else if (iface == Value && name == "CurrentValue" && node.Value is { } wheel)
                    {
                        // The turn is queued for the frame, so the reply goes out before the wheel
                        // has moved, and a Get straight after it can still return the old sign.
                        TurnTo(node, wheel, value.GetDouble());
                    }
                    else
                    {
                        c.ReplyError("org.freedesktop.DBus.Error.PropertyReadOnly", $"{iface}.{name} cannot be set");
                        return true;
                    }

                    Reply(c, null, static (ref MessageWriter _) => { });
                    return true;
                }
        }

        return false;
    }

    /// <summary>
    /// The names that Get accepts and GetAll lists. Each needs its case in WriteProperty; one
    /// without, like HelpText, is sent as an empty string. Component has no entry, so its list is
    /// empty.
    /// </summary>
    private static string[] PropertyNames(string iface) => iface switch
    {
        Accessible => ["Name", "Description", "Parent", "ChildCount", "Locale", "AccessibleId", "HelpText"],
        Application => ["ToolkitName", "Version", "AtspiVersion", "Id"],
        Action => ["NActions"],
        TextInterface => ["CharacterCount", "CaretOffset"],
        Value => ["MinimumValue", "MaximumValue", "MinimumIncrement", "CurrentValue", "Text"],
        _ => [],
    };

    /// <summary>
    /// Writes the value as a complete variant, its signature and then its content, because both "v"
    /// and "a{sv}" expect one at this place. Callers have checked the interface and the name
    /// already.
    /// </summary>
    private void WriteProperty(ref MessageWriter w, AccessibleTree tree, AccessibleNode node, string iface, string name)
    {
        switch (iface, name)
        {
            case (Accessible, "Name"):
                w.WriteVariantString(node.Name);
                break;
            case (Accessible, "Description"):
                w.WriteVariantString(node.Description);
                break;
            case (Accessible, "Parent"):
                // A variant holding a struct is written in two steps: first the signature by hand,
                // then the reference itself.
                w.WriteSignature("(so)");
                ParentReference(ref w, tree, node);
                break;
            case (Accessible, "ChildCount"):
                w.WriteVariantInt32(node.Children.Count);
                break;
            case (Accessible, "Locale"):
                w.WriteVariantString(tree.Locale);
                break;
            case (Accessible, "AccessibleId"):
                w.WriteVariantString(node.Id);
                break;
            case (Application, "ToolkitName"):
                w.WriteVariantString("Zodiac");
                break;
            case (Application, "Version"):
                w.WriteVariantString(Version);
                break;
            case (Application, "AtspiVersion"):
                w.WriteVariantString("2.1");
                break;
            case (Application, "Id"):
                w.WriteVariantInt32(bridge.ApplicationId);
                break;
            case (Action, "NActions"):
                w.WriteVariantInt32(node.Actions.Count);
                break;
            case (TextInterface, "CharacterCount"):
                // Runes are counted instead of taking the string's Length, because a character
                // outside the basic plane takes two chars in a .NET string but is one character to
                // the client.
                w.WriteVariantInt32(AccessibleEvents.Runes(node.Text ?? ""));
                break;
            case (TextInterface, "CaretOffset"):
                w.WriteVariantInt32(0);
                break;
            case (Value, "MinimumValue"):
                w.WriteVariantDouble(0);
                break;
            case (Value, "MaximumValue"):
                // Signs are numbered from zero, so the highest value is one less than their count.
                w.WriteVariantDouble(WheelValue.Signs - 1);
                break;
            case (Value, "MinimumIncrement"):
                w.WriteVariantDouble(1);
                break;
            case (Value, "CurrentValue"):
                w.WriteVariantDouble(node.Value?.Sign ?? 0);
                break;
            case (Value, "Text"):
                w.WriteVariantString(node.Value?.Text ?? "");
                break;
            default:
                w.WriteVariantString("");
                break;
        }
    }

    // ----- org.a11y.atspi.Accessible -----

    private bool AccessibleCall(MethodContext c, AccessibleTree tree, AccessibleNode node)
    {
        switch (c.Request.MemberAsString)
        {
            case "GetChildAtIndex":
                {
                    var i = c.Request.GetBodyReader().ReadInt32();
                    // An index out of range gives -1, which Reference turns into the null object;
                    // the client gets a normal reply, not an error.
                    var child = i >= 0 && i < node.Children.Count ? node.Children[i] : -1;
                    Reply(c, "(so)", (ref MessageWriter w) => Reference(ref w, tree, child));
                    return true;
                }

            case "GetChildren":
                Reply(c, "a(so)", (ref MessageWriter w) =>
                {
                    var array = w.WriteArrayStart(DBusType.Struct);
                    foreach (var child in node.Children)
                    {
                        Reference(ref w, tree, child);
                    }

                    w.WriteArrayEnd(array);
                });
                return true;
            case "GetIndexInParent":
                // The application answers -1 without asking the tree, since its parent, the
                // desktop, is not a node of this tree.
                Reply(c, "i", (ref MessageWriter w) => w.WriteInt32(node.Slot == AccessibleTree.Application ? -1 : tree.IndexInParent(node)));
                return true;
            case "GetRelationSet":
                // An empty array. The element type still has to be given, because D-Bus pads an
                // array to its elements' alignment even when there are none.
                Reply(c, "a(ua(so))", static (ref MessageWriter w) => w.WriteArrayEnd(w.WriteArrayStart(DBusType.Struct)));
                return true;
            case "GetRole":
                // The enum's number goes out unchanged, so the members of AccessibleRole have to
                // keep the protocol's role numbers.
                Reply(c, "u", (ref MessageWriter w) => w.WriteUInt32((uint)node.Role));
                return true;
            // Both members give the same text: the name is looked up by role alone, without the
            // tree's locale.
            case "GetRoleName" or "GetLocalizedRoleName":
                Reply(c, "s", (ref MessageWriter w) => w.WriteString(AccessibleRoles.Name(node.Role)));
                return true;
            case "GetState":
                // The state set travels as two 32-bit words, the low one first; swapped, every
                // state would be read as another.
                Reply(c, "au", (ref MessageWriter w) => w.WriteArray(new[] { node.States.Low, node.States.High }));
                return true;
            case "GetAttributes":
                Reply(c, "a{ss}", (ref MessageWriter w) =>
                {
                    var dict = w.WriteDictionaryStart();
                    w.WriteDictionaryEntryStart();
                    w.WriteString("id");
                    w.WriteString(node.Id);
                    if (node.Value is { } wheel)
                    {
                        // A screen reader speaks the sign's name, not its number.
                        w.WriteDictionaryEntryStart();
                        w.WriteString("valuetext");
                        w.WriteString(wheel.Text);
                    }

                    w.WriteDictionaryEnd(dict);
                });
                return true;
            case "GetApplication":
                Reply(c, "(so)", (ref MessageWriter w) => Reference(ref w, tree, AccessibleTree.Application));
                return true;
            case "GetInterfaces":
                Reply(c, "as", (ref MessageWriter w) => w.WriteArray(Interfaces(node)));
                return true;
        }

        return false;
    }

    // ----- org.a11y.atspi.Application -----

    private bool ApplicationCall(MethodContext c, AccessibleTree tree)
    {
        switch (c.Request.MemberAsString)
        {
            case "GetLocale":
                // The call's argument is left unread, as the tree has a single locale for every
                // category.
                Reply(c, "s", (ref MessageWriter w) => w.WriteString(tree.Locale));
                return true;
            case "GetApplicationBusAddress":
                // The clients reach the app on the accessibility bus itself.
                Reply(c, "s", static (ref MessageWriter w) => w.WriteString(""));
                return true;
        }

        return false;
    }

    // ----- org.a11y.atspi.Component -----

    /// <summary>Bounds in the asked coordinates: the screen's (0), the window's (1), the parent's (2).</summary>
    private static Rectangle In(AccessibleTree tree, AccessibleNode node, uint coords) => coords switch
    {
        0 => tree.OnScreen(node),
        2 when tree[node.Parent] is { } parent && parent.Slot != AccessibleTree.Application =>
            node.Bounds with { X = node.Bounds.X - parent.Bounds.X, Y = node.Bounds.Y - parent.Bounds.Y },
        2 => tree.OnScreen(node),
        _ => node.Bounds,
    };

    /// <summary>
    /// The way back from In: brings a client's point into window coordinates, in which Bounds are
    /// kept. With the window at (100, 50) on the screen, screen point (130, 90) becomes (30, 40);
    /// with a parent at (20, 10), point (5, 5) relative to it becomes (25, 15). A node directly
    /// under the application has no parent bounds to count from, so its parent coordinates are
    /// taken as the screen's. Unknown kinds count as the window's.
    /// </summary>
    private static Point ToWindow(AccessibleTree tree, AccessibleNode node, int x, int y, uint coords) => coords switch
    {
        0 => new Point(x - tree.ScreenWindow.X, y - tree.ScreenWindow.Y),
        2 when tree[node.Parent] is { } parent && parent.Slot != AccessibleTree.Application => new Point(x + parent.Bounds.X, y + parent.Bounds.Y),
        2 => new Point(x - tree.ScreenWindow.X, y - tree.ScreenWindow.Y),
        _ => new Point(x, y),
    };

    private bool ComponentCall(MethodContext c, AccessibleTree tree, AccessibleNode node)
    {
        var reader = c.Request.GetBodyReader();
        switch (c.Request.MemberAsString)
        {
            case "Contains":
                {
                    // A tuple's parts are evaluated from left to right, so the reads follow the
                    // message: x, y, then the kind of coordinates.
                    var (x, y, coords) = (reader.ReadInt32(), reader.ReadInt32(), reader.ReadUInt32());
                    var at = ToWindow(tree, node, x, y, coords);
                    // Rectangle.Contains leaves out the right and bottom edges: a node at X 10
                    // with width 20 holds 10 to 29.
                    Reply(c, "b", (ref MessageWriter w) => w.WriteBool(node.Bounds.Contains(at)));
                    return true;
                }

            case "GetAccessibleAtPoint":
                {
                    var (x, y, coords) = (reader.ReadInt32(), reader.ReadInt32(), reader.ReadUInt32());
                    // The search starts at this node; when it finds nothing, the reply is the null
                    // object.
                    var at = tree.At(node, ToWindow(tree, node, x, y, coords));
                    Reply(c, "(so)", (ref MessageWriter w) => Reference(ref w, tree, at?.Slot ?? -1));
                    return true;
                }

            case "GetExtents":
                {
                    var b = In(tree, node, reader.ReadUInt32());
                    Reply(c, "(iiii)", (ref MessageWriter w) =>
                    {
                        // This reply is one struct, "(iiii)", so it needs a struct start.
                        // GetPosition and the text extents send separate integers and must not
                        // have one.
                        w.WriteStructureStart();
                        w.WriteInt32(b.X);
                        w.WriteInt32(b.Y);
                        w.WriteInt32(b.Width);
                        w.WriteInt32(b.Height);
                    });
                    return true;
                }

            case "GetPosition":
                {
                    var b = In(tree, node, reader.ReadUInt32());
                    Reply(c, "ii", (ref MessageWriter w) =>
                    {
                        w.WriteInt32(b.X);
                        w.WriteInt32(b.Y);
                    });
                    return true;
                }

            case "GetSize":
                Reply(c, "ii", (ref MessageWriter w) =>
                {
                    w.WriteInt32(node.Bounds.Width);
                    w.WriteInt32(node.Bounds.Height);
                });
                return true;
            case "GetLayer":
                // Widgets (3); the window and the dialogs are windows (7).
                Reply(c, "u", (ref MessageWriter w) => w.WriteUInt32(node.Role is AccessibleRole.Frame or AccessibleRole.Dialog ? 7u : 3u));
                return true;
            case "GetMDIZOrder":
                Reply(c, "n", static (ref MessageWriter w) => w.WriteInt16(0));
                return true;
            case "GrabFocus":
                {
                    // The request is queued only if the node can take the focus and is enabled.
                    // True means the frame will get the request, not that the focus has moved; a
                    // full queue gives false.
                    var can = node.Has(AccessibleState.Focusable) && node.Has(AccessibleState.Sensitive)
                        && bridge.Request(new AccessibleRequest.Focus(node.Id));

                    Reply(c, "b", (ref MessageWriter w) => w.WriteBool(can));
                    return true;
                }

            case "GetAlpha":
                Reply(c, "d", static (ref MessageWriter w) => w.WriteDouble(1));
                return true;
            case "SetExtents" or "SetPosition" or "SetSize" or "ScrollTo" or "ScrollToPoint":
                // The layout places everything itself.
                Reply(c, "b", static (ref MessageWriter w) => w.WriteBool(false));
                return true;
        }

        return false;
    }

    // ----- org.a11y.atspi.Action -----

    private static string ActionName(AccessibleAction action) => action switch
    {
        AccessibleAction.Press => "click",
        AccessibleAction.NextSign => "increment",
        _ => "decrement",
    };

    /// <summary>
    /// The names are chosen by an exact match with the tree's locale, and English is used when no
    /// set has it.
    /// </summary>
    private static string LocalizedName(AccessibleTree tree, AccessibleAction action)
    {
        var names = AccessibleNames.All.FirstOrDefault(n => n.Locale == tree.Locale) ?? AccessibleNames.English;
        return action switch
        {
            AccessibleAction.Press => names.Press,
            AccessibleAction.NextSign => names.NextSign,
            _ => names.PreviousSign,
        };
    }

    /// <summary>
    /// Text told to the client as the key for the action; no key is handled here.
    /// </summary>
    private static string KeyBinding(AccessibleAction action) => action switch
    {
        AccessibleAction.Press => "Return",
        AccessibleAction.NextSign => "Down",
        _ => "Up",
    };

    private bool ActionCall(MethodContext c, AccessibleTree tree, AccessibleNode node)
    {
        var member = c.Request.MemberAsString;
        // Answered before the index is read, because this is the one member here that takes no
        // argument.
        if (member == "GetActions")
        {
            Reply(c, "a(sss)", (ref MessageWriter w) =>
            {
                var array = w.WriteArrayStart(DBusType.Struct);
                foreach (var action in node.Actions)
                {
                    w.WriteStructureStart();
                    // The localized name fills both the name and the description field. The
                    // untranslated names, such as "click", are given by GetName alone.
                    w.WriteString(LocalizedName(tree, action));
                    w.WriteString(LocalizedName(tree, action));
                    w.WriteString(KeyBinding(action));
                }

                w.WriteArrayEnd(array);
            });
            return true;
        }

        // Unknown members leave before the body is read; otherwise a call without an integer would
        // end in a read error instead of the unknown-method reply.
        if (member is not ("GetName" or "GetLocalizedName" or "GetDescription" or "GetKeyBinding" or "DoAction"))
        {
            return false;
        }

        var i = c.Request.GetBodyReader().ReadInt32();
        if (i < 0 || i >= node.Actions.Count)
        {
            c.ReplyError("org.freedesktop.DBus.Error.InvalidArgs", "no such action");
            return true;
        }

        var chosen = node.Actions[i];
        if (member == "DoAction")
        {
            // A disabled node queues nothing and gives false, as does a full queue. A press on one
            // of the ad's controls becomes a request of its own kind, so that arm has to come
            // before the general press. The sign actions turn the wheel by one step, forward for 1
            // and back for -1.
            var done = node.Has(AccessibleState.Sensitive) && bridge.Request(chosen switch
            {
                AccessibleAction.Press when AccessibleTreeBuilder.AdControlOf(node.Id) is { } ad => new AccessibleRequest.PressAd(ad),
                AccessibleAction.Press => new AccessibleRequest.Press(node.Id),
                AccessibleAction.NextSign => new AccessibleRequest.Turn(node.Id, 1),
                _ => new AccessibleRequest.Turn(node.Id, -1),
            });

            Reply(c, "b", (ref MessageWriter w) => w.WriteBool(done));
            return true;
        }

        // GetDescription has no text of its own and shares the localized name with
        // GetLocalizedName.
        var text = member switch
        {
            "GetName" => ActionName(chosen),
            "GetKeyBinding" => KeyBinding(chosen),
            _ => LocalizedName(tree, chosen),
        };
        Reply(c, "s", (ref MessageWriter w) => w.WriteString(text));
        return true;
    }

    // ----- org.a11y.atspi.Value -----

    /// <summary>A wheel set to a sign turns the shorter way round, a sign at a time, as its keys do.</summary>
    private void TurnTo(AccessibleNode node, WheelValue wheel, double target)
    {
        // Brings any whole number into 0 to Signs - 1. The remainder of a negative number is
        // negative in C#, hence the added Signs and the second remainder: with 12 signs, 12 gives
        // 0 and -1 gives 11. Math.Round takes halves to the even number, so 2.5 gives 2.
        var to = (((int)Math.Round(target) % WheelValue.Signs) + WheelValue.Signs) % WheelValue.Signs;
        // The steps forward, from 0 to Signs - 1; the next line makes more than half a turn a
        // shorter one backward. With 12 signs, going from 1 to 11 is 10 forward, which becomes -2.
        // Exactly half a turn, 6, stays forward.
        var by = (to - wheel.Sign + WheelValue.Signs) % WheelValue.Signs;
        by = by > WheelValue.Signs / 2 ? by - WheelValue.Signs : by;
        // A wheel already on the sign, or a disabled one, queues nothing, and Set still answers as
        // done.
        if (by != 0 && node.Has(AccessibleState.Sensitive))
        {
            bridge.Request(new AccessibleRequest.Turn(node.Id, by));
        }
    }

    // ----- org.a11y.atspi.Text -----

    private bool TextCall(MethodContext c, AccessibleTree tree, AccessibleNode node)
    {
        // Answer sends a node here only if it has text, so Text is not null. The helper is made
        // anew for each call from the same tree, so the text and the offsets in one reply belong
        // together.
        var text = new AccessibleText(node.Text!);
        var reader = c.Request.GetBodyReader();
        var member = c.Request.MemberAsString;
        switch (member)
        {
            case "GetText":
                {
                    var (start, end) = (reader.ReadInt32(), reader.ReadInt32());
                    Reply(c, "s", (ref MessageWriter w) => w.WriteString(text.Slice(start, end)));
                    return true;
                }

            case "GetStringAtOffset" or "GetTextAtOffset" or "GetTextBeforeOffset" or "GetTextAfterOffset":
                {
                    var (offset, kind) = (reader.ReadInt32(), reader.ReadUInt32());
                    // The second argument means different things by member: a granularity for
                    // GetStringAtOffset, a boundary type for the three others. The two have
                    // separate numberings, so each goes through its own conversion.
                    var unit = member == "GetStringAtOffset" ? AccessibleText.OfGranularity(kind) : AccessibleText.OfBoundary(kind);
                    // Which unit is wanted, counted from the one at the offset: the one before,
                    // the one after, or that one itself.
                    var which = member switch { "GetTextBeforeOffset" => -1, "GetTextAfterOffset" => 1, _ => 0 };
                    var (s, from, to) = text.Around(offset, unit, which);
                    Reply(c, "sii", (ref MessageWriter w) =>
                    {
                        // The text is followed by its own start and end offsets, from which a
                        // client can go on to the next unit.
                        w.WriteString(s);
                        w.WriteInt32(from);
                        w.WriteInt32(to);
                    });
                    return true;
                }

            case "GetCharacterAtOffset":
                {
                    var offset = reader.ReadInt32();
                    Reply(c, "i", (ref MessageWriter w) => w.WriteInt32(text.CharacterAt(offset)));
                    return true;
                }

            case "GetAttributeValue":
                Reply(c, "s", static (ref MessageWriter w) => w.WriteString(""));
                return true;
            case "GetAttributes" or "GetAttributeRun":
                Reply(c, "a{ss}ii", (ref MessageWriter w) =>
                {
                    // No attributes, over one run from 0 to the end of the text, so a client that
                    // walks the runs is done after the first.
                    w.WriteDictionaryEnd(w.WriteDictionaryStart());
                    w.WriteInt32(0);
                    w.WriteInt32(text.Length);
                });
                return true;
            case "GetDefaultAttributes" or "GetDefaultAttributeSet":
                Reply(c, "a{ss}", static (ref MessageWriter w) => w.WriteDictionaryEnd(w.WriteDictionaryStart()));
                return true;
            case "GetCharacterExtents" or "GetRangeExtents":
                {
                    // Characters are not placed one by one: each has the object's whole bounds.
                    reader.ReadInt32();
                    // A range has two offsets before the kind of coordinates, a single character
                    // just one. Without this second read, the range's end would be taken for the
                    // kind of coordinates.
                    if (member == "GetRangeExtents")
                    {
                        reader.ReadInt32();
                    }

                    var b = In(tree, node, reader.ReadUInt32());
                    Reply(c, "iiii", (ref MessageWriter w) =>
                    {
                        w.WriteInt32(b.X);
                        w.WriteInt32(b.Y);
                        w.WriteInt32(b.Width);
                        w.WriteInt32(b.Height);
                    });
                    return true;
                }

            case "GetOffsetAtPoint":
                // Since characters have no places of their own, a point cannot be matched to one,
                // and the start of the text is given.
                Reply(c, "i", static (ref MessageWriter w) => w.WriteInt32(0));
                return true;
            case "GetNSelections":
                Reply(c, "i", static (ref MessageWriter w) => w.WriteInt32(0));
                return true;
            case "GetSelection":
                // With no selections, whatever index is asked for, the range is empty: 0 to 0.
                Reply(c, "ii", static (ref MessageWriter w) =>
                {
                    w.WriteInt32(0);
                    w.WriteInt32(0);
                });
                return true;
            case "GetBoundedRanges":
                Reply(c, "a(iisv)", static (ref MessageWriter w) => w.WriteArrayEnd(w.WriteArrayStart(DBusType.Struct)));
                return true;
            // The text has no caret or selection to move and does not scroll by request, so these
            // are answered with false, a normal refusal, and not as unknown methods.
            case "SetCaretOffset" or "AddSelection" or "RemoveSelection" or "SetSelection" or "ScrollSubstringTo" or "ScrollSubstringToPoint":
                Reply(c, "b", static (ref MessageWriter w) => w.WriteBool(false));
                return true;
        }

        return false;
    }
}

/// <summary>The bus's cache of objects, which clients ask for once: the app sends none ahead, so
/// a client asks each object itself.</summary>
internal sealed class AtspiCache : IPathMethodHandler
{
    /// <summary>
    /// Lies beside the accessible objects' path, not under it, so AtspiObjects does not receive
    /// these calls.
    /// </summary>
    public string Path => "/org/a11y/atspi/cache";

    public bool HandlesChildPaths => false;

    /// <summary>
    /// Needs no tree, so it finishes before returning and leaves the context's disposal to the
    /// library. The interface is not looked at, only the member's name.
    /// </summary>
    public ValueTask HandleMethodAsync(MethodContext context)
    {
        if (context.Request.MemberAsString == "GetItems" && !context.NoReplyExpected)
        {
            // The signature has to be the full one even though the list is empty, since the client
            // reads the reply by it. The writer can be a using variable here because it is not
            // passed by ref.
            using var writer = context.CreateReplyWriter("a((so)(so)(so)iiassusau)");
            writer.WriteArrayEnd(writer.WriteArrayStart(DBusType.Struct));
            context.Reply(writer.CreateMessage());
        }
        else if (!context.NoReplyExpected)
        {
            context.ReplyUnknownMethodError();
        }

        return default;
    }
}
