#!/bin/bash
# A running process's resident memory by mapping, read from /proc/PID/smaps and summed by what holds it: each shared
# library and assembly by name (with the part of it that is its own copy: relocated data), the runtime's compiled
# code and stubs (a memory file mapped in a write view and an execute view; the pages both views hold are counted
# twice in the resident set, and the row says how many), the collector's heap (the run of neighbouring anonymous
# mappings inside its reservation of gigabytes), glibc's thread arenas (runs of 64 MB), the C heap ([heap]: Mesa's
# textures, render targets and programs among it), thread stacks and the rest of the anonymous memory. Rows under
# 1 MB are summed. SMAPS=FILE reads a saved copy instead.
# Usage: bench/smaps-split.sh PID
set -e
python3 - "${SMAPS:-/proc/$1/smaps}" <<'EOF'
import re, sys
maps = []
for line in open(sys.argv[1]):
    m = re.match(r'([0-9a-f]+)-([0-9a-f]+) (\S+) ([0-9a-f]+) \S+ \S+\s*(.*)', line)
    if m:
        maps.append(dict(start=int(m[1], 16), end=int(m[2], 16), perm=m[3], offset=int(m[4], 16), path=m[5].strip(), rss=0, anon=0))
        continue
    key, _, value = line.partition(':')
    if key == 'Rss': maps[-1]['rss'] = int(value.split()[0])
    elif key == 'Anonymous': maps[-1]['anon'] = int(value.split()[0])

# Neighbouring anonymous mappings are one reservation, split where parts were committed or protected.
runs = []
for m in maps:
    if m['path'] == '' and runs and runs[-1][-1]['end'] == m['start'] and runs[-1][-1]['path'] == '': runs[-1].append(m)
    else: runs.append([m])
rows, own = {}, {}
def add(name, kb, anon=0):
    rows[name] = rows.get(name, 0) + kb
    own[name] = own.get(name, 0) + anon
for run in runs:
    first = run[0]
    path = first['path']
    size = run[-1]['end'] - first['start']
    if path == '':
        if size >= 1 << 30: name = "the collector's heap"
        elif size % (64 << 20) == 0 and first['start'] % (64 << 20) == 0: name = "glibc's thread arenas"
        else: name = 'other anonymous memory'
        add(name, sum(m['rss'] for m in run))
        continue
    for m in run:
        if 'doublemapper' in m['path']: add("the runtime's compiled code and stubs (" + ('execute' if 'x' in m['perm'] else 'write') + ' view)', m['rss'])
        elif m['path'] == '[heap]': add('[heap] (the main C heap)', m['rss'])
        elif m['path'].startswith('[stack'): add('[stack]', m['rss'])
        elif m['path'].startswith('['): add(m['path'], m['rss'])
        else: add(m['path'].split('/')[-1], m['rss'], m['anon'])
# The code file's pages mapped in both views (an upper bound on what is counted twice).
views = {'x': set(), 'w': set()}
for m in maps:
    if 'doublemapper' in m['path'] and m['rss'] > 0:
        views['x' if 'x' in m['perm'] else 'w'].update(range(m['offset'] >> 12, (m['offset'] + m['end'] - m['start']) >> 12))
twice = len(views['x'] & views['w']) * 4
total = sum(rows.values())
small = sum(kb for kb in rows.values() if kb < 1024)
for name, kb in sorted(rows.items(), key=lambda row: -row[1]):
    if kb < 1024: continue
    note = ' (%.1f its own copy)' % (own[name] / 1024) if 0 < own[name] < kb else ''
    print('%8.1f MB  %s%s' % (kb / 1024, name, note))
print('%8.1f MB  rows under 1 MB' % (small / 1024))
print('%8.1f MB  in all; the compiled code'"'"'s pages in both views: at most %.1f MB' % (total / 1024, twice / 1024))
EOF
