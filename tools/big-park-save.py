#!/usr/bin/env python3
"""Writes the save.json of the big-park benchmark: the four spawners open with the visitors shared among
them, every path column of the board filled with slide pieces, and Gold to spare.

    python3 tools/big-park-save.py DIR [--visitors N] [--gold G]

Then run the game on it with --save-dir DIR. The game saves over the file when it quits (the visitors and
pieces stay, the Gold grows), so write it again before a run that should start from the same state.
"""
import argparse
import json
import os
import sys

COLUMNS = 6                      # the board is 6 cells wide and 5 deep
ROWS = 5
PATH_COLUMNS = (1, 2, 3, 4)      # the middle columns are the four paths
COLUMN_ORDER = (1, 0, 5, 2, 3, 4)  # the saved cell index runs down the columns in this order
PIECE_LEVELS = (1, 2, 3, 4, 1)   # one piece per row, entrance first
SPAWNERS = 4


def build(visitors, gold):
    save = {
        "IsTutorialCompleted": True,
        "GoldAmount": gold,
        "MergeSystem.Items": [{"level": PIECE_LEVELS[row], "cellIndex": COLUMN_ORDER.index(column) * ROWS + row}
                              for column in PATH_COLUMNS for row in range(ROWS)],
        "visitorSpawners": list(range(SPAWNERS)),
    }
    for spawner in range(SPAWNERS):
        count = visitors // SPAWNERS + (1 if spawner < visitors % SPAWNERS else 0)
        save["botsSpawner%d_bots" % spawner] = [{"level": 1, "count": count}] if count else []
    return save


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("dir", help="the folder to pass to the game as --save-dir (made if missing)")
    parser.add_argument("--visitors", type=int, default=1000, help="visitors in all, shared among the spawners (default 1000)")
    parser.add_argument("--gold", type=int, default=1_000_000_000, help="Gold at the start (default 1000000000)")
    args = parser.parse_args()
    if args.visitors < 0 or args.gold < 0:
        parser.error("--visitors and --gold cannot be negative")

    os.makedirs(args.dir, exist_ok=True)
    path = os.path.join(args.dir, "save.json")
    with open(path + ".tmp", "w", encoding="utf-8") as f:
        json.dump(build(args.visitors, args.gold), f, indent=1)
    os.replace(path + ".tmp", path)
    print(path)
    return 0


if __name__ == "__main__":
    sys.exit(main())
