#!/usr/bin/env python3
"""Compares two folders written by tools/trace-levels.sh: for each trace, the events other than dumps must be equal
line by line; the dumps are compared object by object (path, activity, position, scale, each component's fields),
so a difference names the object and field. Prints the first differences of each file and a summary line.
Usage: tools/trace-diff.py BEFORE AFTER [MAX_PER_FILE]"""
import json, os, sys


def events(path):
    plain, dumps = [], []
    for line in open(path):
        e = json.loads(line)
        (dumps if e.get("event") == "dump" else plain).append(e)
    return plain, dumps


def flatten(dump):
    out = {}
    for obj in dump["objects"]:
        base = obj["path"]
        for key in ("active", "tag", "layer", "position", "localScale"):
            out[f"{base} .{key}"] = obj.get(key)
        for comp, fields in obj.get("components", {}).items():
            for field, value in fields.items():
                out[f"{base} {comp}.{field}"] = value
    out["(instanced)"] = dump.get("instanced")
    return out


def main():
    before, after = sys.argv[1], sys.argv[2]
    limit = int(sys.argv[3]) if len(sys.argv) > 3 else 8
    names = sorted(n for n in os.listdir(before) if n.endswith(".jsonl"))
    differing = 0
    for name in names:
        notes = []
        if not os.path.exists(os.path.join(after, name)):
            print(f"{name}: missing in {after}")
            differing += 1
            continue
        pa, da = events(os.path.join(before, name))
        pb, db = events(os.path.join(after, name))
        for i in range(max(len(pa), len(pb))):
            a = pa[i] if i < len(pa) else None
            b = pb[i] if i < len(pb) else None
            if a != b:
                notes.append(f"event {i}: {json.dumps(a)} -> {json.dumps(b)}")
        for i in range(max(len(da), len(db))):
            if i >= len(da) or i >= len(db):
                notes.append(f"dump {i} present in only one")
                continue
            fa, fb = flatten(da[i]), flatten(db[i])
            for key in sorted(set(fa) | set(fb)):
                if fa.get(key, "<absent>") != fb.get(key, "<absent>"):
                    notes.append(f"dump at frame {da[i]['frame']}: {key}: {json.dumps(fa.get(key, '<absent>'))} -> {json.dumps(fb.get(key, '<absent>'))}")
        if notes:
            differing += 1
            print(f"{name}: {len(notes)} differences")
            for n in notes[:limit]:
                print("  " + n[:300])
    print(f"{differing} of {len(names)} traces differ")


if __name__ == "__main__":
    main()
