#!/usr/bin/python3
"""A screen reader's view of one app on the accessibility bus, through pyatspi (the library
screen readers use). Each command prints one JSON document on stdout.

  client.py PID tree                 the app's tree: role, name, description, states, ids, ...
  client.py PID do ID [ACTION]       runs an object's action (by its name; the first by default)
  client.py PID focus ID             asks for the focus (Component.grabFocus)
  client.py PID set ID VALUE         sets a wheel's value (Value.currentValue)
  client.py PID listen EVENT...      prints one JSON line per event until stdin closes
"""
import json
import sys
import threading

import pyatspi
from gi.repository import Atspi


def app_of(pid):
    desktop = pyatspi.Registry.getDesktop(0)
    for i in range(desktop.childCount):
        app = desktop.getChildAtIndex(i)
        try:
            if app is not None and app.get_process_id() == pid:
                return app
        except Exception:
            pass
    return None


def describe(acc):
    states = acc.getState()
    node = {
        "id": acc.accessibleId,
        "role": acc.getRoleName(),
        "name": acc.name,
        "description": acc.description,
        "states": sorted(pyatspi.stateToString(s) for s in states.getStates()),
        "children": [],
    }
    interfaces = acc.get_interfaces()
    if "Component" in interfaces:
        node["extents"] = list(acc.queryComponent().getExtents(pyatspi.DESKTOP_COORDS))
    if "Action" in interfaces:
        action = acc.queryAction()
        node["actions"] = [action.getName(i) for i in range(action.nActions)]
    if "Text" in interfaces:
        text = acc.queryText()
        node["text"] = text.getText(0, -1)
    if "Value" in interfaces:
        value = acc.queryValue()
        node["value"] = value.currentValue
        # The value's text (the sign's name): libatspi's own call, which pyatspi does not wrap.
        node["valueText"] = Atspi.Value.get_text(acc)
    for i in range(acc.childCount):
        child = acc.getChildAtIndex(i)
        if child is not None:
            node["children"].append(describe(child))
    return node


def find(acc, ident):
    if acc.accessibleId == ident:
        return acc
    for i in range(acc.childCount):
        found = find(acc.getChildAtIndex(i), ident)
        if found is not None:
            return found
    return None


def main():
    pid, command, args = int(sys.argv[1]), sys.argv[2], sys.argv[3:]
    app = app_of(pid)
    if app is None:
        print(json.dumps({"error": "the app is not on the bus"}))
        return
    if command == "tree":
        try:
            print(json.dumps({"app": describe(app)}, ensure_ascii=False))
        except Exception as e:  # the page changed while the walk read it: the caller reads again
            print(json.dumps({"error": "the tree changed while it was read: " + str(e)}))
        return
    if command == "listen":
        def on_event(event):
            try:
                source = event.source
                line = {"type": str(event.type), "id": source.accessibleId if source else None,
                        "name": source.name if source else None, "detail1": event.detail1,
                        "any": event.any_data if isinstance(event.any_data, (str, int, float)) else None}
            except Exception as e:  # the object may be gone by now
                line = {"type": str(event.type), "error": str(e)}
            print(json.dumps(line, ensure_ascii=False), flush=True)
        for name in args:
            pyatspi.Registry.registerEventListener(on_event, name)
        threading.Thread(target=lambda: (sys.stdin.read(), pyatspi.Registry.stop()), daemon=True).start()
        print(json.dumps({"listening": args}), flush=True)
        pyatspi.Registry.start()
        return
    target = find(app, args[0])
    if target is None:
        print(json.dumps({"error": "no object " + args[0]}))
        return
    if command == "do":
        action = target.queryAction()
        names = [action.getName(i) for i in range(action.nActions)]
        index = names.index(args[1]) if len(args) > 1 else 0
        print(json.dumps({"done": bool(action.doAction(index)), "actions": names}))
    elif command == "focus":
        print(json.dumps({"done": bool(target.queryComponent().grabFocus())}))
    elif command == "set":
        target.queryValue().currentValue = float(args[1])
        print(json.dumps({"done": True}))


main()
