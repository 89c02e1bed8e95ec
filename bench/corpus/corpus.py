#!/usr/bin/env python3
"""Broken and valid inputs for every program of the game, run as a user runs them.

Each case builds its files in a scratch folder, runs the built program under a timeout and is
judged: sound (one clear line and the right exit code, or a lenient read that names what it
dropped; nothing written through), crash, hang, silent (bad input taken without a word), valid
refused, or unclear (a refusal that is not one short line). Usage: run.sh [-k WORD] [-v]."""
import hashlib, json, os, random, re, shutil, stat, subprocess, sys, tempfile, threading
from concurrent.futures import ThreadPoolExecutor

REPO = os.environ.get("CORPUS_REPO") or os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
BIN = os.path.join(REPO, "src/Tools/bin/Debug/net10.0")
TOOLS = ["dotnet", os.path.join(BIN, "merge-battle-tools.dll")]
GAME = ["dotnet", os.path.join(REPO, "src/Desktop/bin/Debug/net10.0/merge-battle.dll")]
CONTENT = os.path.join(REPO, "content")
TIMEOUT = 20
ROOT = tempfile.mkdtemp(prefix="mb-corpus-")
CASES = []
DISPLAY = None


def case(name, cls, expect, run, notice=None, check=None, stdin=None, desktop=False):
    """expect: 'refuse' (exit 1 or 2 with a line), 'lenient' (exit 0 and `notice` in the log or on
    standard error), 'bad' (either), 'valid' (exit 0, no complaint matching `notice`)."""
    CASES.append(dict(name=name, cls=cls, expect=expect, run=run, notice=notice, check=check,
                      stdin=stdin, desktop=desktop))


def folder(name):
    d = os.path.join(ROOT, re.sub(r"[^A-Za-z0-9_.-]", "_", name)[:80])
    os.makedirs(d, exist_ok=True)
    return d


def write(path, data):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(data if isinstance(data, bytes) else data.encode("utf-8"))
    return path


def digest(path):
    try:
        with open(path, "rb") as f:
            return hashlib.sha1(f.read()).hexdigest()
    except OSError:
        return None


def victim(d):
    """A file outside the data folder that a planted link points at: it must stay as it is."""
    v = write(os.path.join(d, "victim.txt"), "keep me\n")
    return v, digest(v)


# ---------------------------------------------------------------- runner

def execute(c):
    d = folder(c["name"])
    spec = c["run"](d)
    argv, env_extra = spec if isinstance(spec, tuple) else (spec, {})
    env = dict(os.environ, XDG_CACHE_HOME=os.path.join(d, "cache"), XDG_DATA_HOME=os.path.join(d, "xdg"))
    env.pop("MERGE_BATTLE_VERBOSE", None)
    if c["desktop"]:
        env.update(DISPLAY=DISPLAY, LIBGL_ALWAYS_SOFTWARE="1")
    env.update(env_extra)
    stdin = subprocess.DEVNULL
    if c["stdin"]:
        stdin = open(c["stdin"], "rb")
    try:
        p = subprocess.run(argv, stdin=stdin, stdout=subprocess.PIPE, stderr=subprocess.PIPE,
                           env=env, timeout=TIMEOUT, cwd=d)
        rc, out, err = p.returncode, p.stdout, p.stderr
    except subprocess.TimeoutExpired as e:
        rc, out, err = "timeout", e.stdout or b"", e.stderr or b""
    finally:
        if hasattr(stdin, "close"):
            stdin.close()
    log = b""
    for root, _, files in os.walk(d):
        if "log.txt" in files and os.path.isfile(os.path.join(root, "log.txt")) \
                and not os.path.islink(os.path.join(root, "log.txt")):
            try:
                log += open(os.path.join(root, "log.txt"), "rb").read()[-200000:]
            except OSError:
                pass
    return judge(c, d, rc, out, err, log)


CRASH = re.compile(rb"Unhandled exception|\n\s+at [\w.<>`]+\(|Process terminated|Aborted|core dumped|Fatal error")


def judge(c, d, rc, out, err, log):
    text = err.decode("utf-8", "replace")
    lines = [l for l in text.splitlines() if l.strip()]
    detail = f"rc={rc} err={text[:300]!r}"
    raw = any(ch in text for ch in "\x1b\x07\r")
    if rc == "timeout":
        return "hang", detail
    if CRASH.search(err) or CRASH.search(out[-5000:]) or (isinstance(rc, int) and (rc < 0 or rc > 2)):
        return "crash", detail
    extra = c["check"](d, rc, out, err, log) if c["check"] else None
    if c["expect"] == "valid":
        if rc != 0 or (c["notice"] and re.search(c["notice"], text + log.decode("utf-8", "replace"), re.I)):
            return "valid refused", detail
        return ("silent", extra) if extra else ("sound", detail)
    if extra:                       # written through a link, a value kept out of range, ...
        return "silent", extra + " | " + detail
    if rc in (1, 2) and c["expect"] in ("refuse", "bad"):
        if not lines:
            return "silent", "failed without a word | " + detail
        if len(lines) > 3 or len(text) > 600 or raw:
            return "unclear", detail
        return "sound", detail
    if rc == 0 and c["expect"] in ("lenient", "bad"):
        hay = text + "\n" + log.decode("utf-8", "replace") + "\n" + "\n".join(l for l in out.decode("utf-8", "replace")[-20000:].splitlines() if not l.startswith("{"))
        m = re.search(r"^.*(?:%s).*$" % (c["notice"] or r"\S"), hay, re.I | re.M)
        if m:
            detail = "said: " + m.group(0)[:200] + " | " + detail
            return ("unclear", "raw control characters | " + detail) if raw else ("sound", detail)
        return "silent", "taken without a word | " + detail
    return "silent" if rc == 0 else "unclear", detail


# ---------------------------------------------------------------- helpers for cases

def tools(*args):
    return lambda d: [*TOOLS, *[a(d) if callable(a) else a for a in args]]


def play_script(data, name="a.txt", extra=()):
    """game play on a fresh data folder with the script bytes `data`."""
    def run(d):
        p = write(os.path.join(d, name), data)
        return [*TOOLS, "game", "play", "--data-dir", os.path.join(d, "data"), *extra, p]
    return run


def window_script(data, name="a.txt"):
    def run(d):
        p = write(os.path.join(d, name), data)
        return [*GAME, "--data-dir", os.path.join(d, "data"), "--actions", p, "--draw-shots-only"]
    return run


def special(kind, d, path):
    """Make `path` a pipe, a link to a device, a link to a victim file, or a folder."""
    os.makedirs(os.path.dirname(path), exist_ok=True)
    if kind == "fifo":
        os.mkfifo(path)
    elif kind in ("zero", "urandom", "null"):
        os.symlink("/dev/" + kind, path)
    elif kind == "link":
        os.symlink(os.path.join(d, "victim.txt"), path)
    elif kind == "dangling":
        os.symlink(os.path.join(d, "nowhere", "gone.txt"), path)
    elif kind == "dir":
        os.makedirs(path)
    return path


def victim_untouched(d, rc, out, err, log):
    v = os.path.join(d, "victim.txt")
    if os.path.exists(v) and digest(v) != hashlib.sha1(b"keep me\n").hexdigest():
        return "the link's target was written"
    return None


SHORT = b"run 1\nstate\nquit\n"
PLAY = b"run 1\nstart\nuntil result\nstate\nquit\n"


def record(**over):
    r = {"currentLevel": 3, "check": 0, "TotalGold": 183, "GoldEarn": 125.0, "GoldMlee": 138.06248,
         "GoldRange": 100.0, "TotalGoldEarn": 250, "TotalGoldSpent": 217,
         "PosUnitOnField": [{"x": 2.2, "y": 0.0}, {"x": 0.0, "y": 2.2}, {"x": 1.1, "y": 0.0}],
         "IdNewCharacter": list(range(1, 21)), "id": [1.0, 1.0, 2.0]}
    for k, v in over.items():
        if v is DROP:
            r.pop(k, None)
        else:
            r[k] = v
    return r


DROP = object()


def prefs_with(rec_text):
    return json.dumps({"ints": {}, "floats": {}, "strings": {"PREF_LEVEL_JSON": rec_text}})


def state_of(out):
    for line in reversed(out.decode("utf-8", "replace").splitlines()):
        if line.startswith("{"):
            try:
                return json.loads(line)
            except ValueError:
                pass
    return None


def state_sane(d, rc, out, err, log):
    """A loaded game never plays with a value no real game can have."""
    s = state_of(out)
    if s is None:
        return None if rc else "no state line"
    bad = []
    if s["gold"] < 0: bad.append(f"gold {s['gold']}")
    if s["level"] < 0: bad.append(f"level {s['level']}")
    for k in ("goldMlee", "goldRange", "goldEarn"):
        if not (100 <= s[k] < 1e15): bad.append(f"{k} {s[k]}")
    if s["check"] not in (0, 1): bad.append(f"check {s['check']}")
    if len(s["allies"]) > 15: bad.append(f"{len(s['allies'])} allies")
    if s.get("listIdNumber") and (len(s["listIdNumber"]) > 20 or any(not 1 <= k <= 20 for k in s["listIdNumber"])):
        bad.append("listIdNumber " + str(s["listIdNumber"])[:60])
    return ("played with " + ", ".join(bad)) if bad else None


def prefs_untouched(before):
    def check(d, rc, out, err, log):
        if rc != 0 and digest(os.path.join(d, "data", "prefs.json")) != before[0]:
            return "the refused import changed prefs.json"
        return None
    return check


# ---------------------------------------------------------------- A. play scripts

rng = random.Random(23)
garbage = bytes(rng.randrange(256) for _ in range(4096))
bad_scripts = {
    "binary garbage": garbage,
    "NUL in a line": b"run 1\nst\x00ate\n",
    "ESC and BEL": b"run 1\nbuy melee\x1b[2J\x07\n",
    "lone CR then a bad word": b"run 1\rfly away\r",
    "1 MB line": b"a" * 1_000_000 + b"\n",
    "1 MB comment line": b"# " + b"x" * 1_000_000 + b"\n",
    "4,201-character line": b"#" + b"y" * 4200 + b"\n",
    "over 4 MB of good lines": b"state\n" * 800_000,
    "not UTF-8": b"run 1\nbuy \xff\xfe melee\n",
    "UTF-16 file": "run 1\nstate\n".encode("utf-16"),
    "BOM in the middle": "run 1\n\ufeffstate\n".encode(),
    "U+2028 then a bad word": "run 1\u2028fly\n".encode(),
    "right-to-left override": "press Spawn\u202eMlee\n".encode(),
    "unknown word": b"fly away\n",
    "missing argument": b"drag 0\n",
    "extra argument": b"buy melee now\n",
    "cell 15": b"drag 0 15\n",
    "cell -1": b"drag -1 3\n",
    "run -1": b"run -1\n",
    "run NaN": b"run NaN\n",
    "run Infinity": b"run Infinity\n",
    "run 1e309": b"run 1e309\n",
    "run a billion seconds": b"run 1000000000\n",
    "drag to 1e40": b"drag 0 1e40 5\n",
    "drag to NaN": b"drag 0 NaN 5\n",
    "speed 3": b"speed 3\n",
    "resize 0x0": b"resize 0x0\n",
    "resize 100000x100000": b"resize 100000x100000\n",
    "resize -5x10": b"resize -5x10\n",
    "key NoSuchKey": b"key NoSuchKey\n",
    "pad Z": b"pad Z\n",
    "set volume 150": b"set volume 150\n",
    "set unknown": b"set loudness 5\n",
    "set music maybe": b"set music maybe\n",
    "until battle": b"until battle\n",
    "restore maybe": b"restore maybe\n",
    "vertical tab inside": b"run\x0b1\n",
    "long bad speed": b"speed " + b"x" * 4000 + b"\n",
    "long bad setting name": b"set " + b"x" * 4000 + b" 5\n",
}
for n, data in bad_scripts.items():
    case(f"game play: {n}", "script", "refuse", play_script(data))
for n in ("binary garbage", "ESC and BEL", "1 MB line", "lone CR then a bad word", "unknown word", "run a billion seconds"):
    case(f"--actions: {n}", "script", "refuse", window_script(bad_scripts[n]), desktop=True)

for kind in ("fifo", "zero", "urandom", "dir", "dangling"):
    def run(d, kind=kind):
        p = special(kind, d, os.path.join(d, "script.txt"))
        return [*TOOLS, "game", "play", "--data-dir", os.path.join(d, "data"), p]
    case(f"game play: script is {kind}", "script", "refuse", run)

    def wrun(d, kind=kind):
        p = special(kind, d, os.path.join(d, "script.txt"))
        return [*GAME, "--data-dir", os.path.join(d, "data"), "--actions", p, "--draw-shots-only"]
    case(f"--actions: script is {kind}", "script", "refuse", wrun, desktop=True)
case("game play: missing script", "script", "refuse", tools("game", "play", "--data-dir", lambda d: d + "/data", "/nonexistent/a.txt"))
case("--actions /dev/null --screenshot", "script", "bad",
     lambda d: [*GAME, "--data-dir", d + "/data", "--actions", "/dev/null", "--screenshot", d + "/s.png"],
     check=lambda d, rc, o, e, l: "exit 0 without the picture" if rc == 0 and not os.path.exists(d + "/s.png") else None,
     desktop=True)
for src in ("zero", "urandom"):
    case(f"game play: standard input from /dev/{src}", "script", "refuse",
         tools("game", "play", "--data-dir", lambda d: d + "/data", "-"), stdin=f"/dev/{src}")
case("game play: script with raw ESC echoed", "script", "bad", play_script(b"press Foo\x1b]0;owned\x07\n"))

good_scripts = {
    "CRLF": b"run 1\r\nstate\r\nbuy melee\r\nquit\r\n",
    "lone CR": b"run 1\rstate\rquit\r",
    "U+2028 and U+2029": "run 1\u2028state\u2029quit".encode(),
    "NEL": "run 1\u0085state\n".encode(),
    "tabs between words": b"run\t1\n\tstate\t\ndrag\t0\t1\n",
    "comments everywhere": b"# a script\n\nrun 1 # a second\n   # indented comment\nstate#tight\n",
    "BOM at the start": "\ufeffrun 1\nstate\n".encode(),
    "no line break at the end": b"run 1\nstate",
    "only comments": b"# nothing\n# at all\n",
    "empty": b"",
    "unusual numbers": b"run 0\nrun 0.25\nrun .5\nrun 1E0\nrun 2.\nrun +1\nrun 1e-3\ndrag 0 -1.5e0 2.25\nstate\n",
    "keys by their aliases": b"run 1\nkey esc\nkey return\nkey Space\nkey F11\npad A\nstate\n",
    "a 4,000-character comment": b"# " + b"z" * 3998 + b"\nstate\n",
    "3.9 MB of comments": (b"# " + b"c" * 98 + b"\n") * 39_000 + b"state\n",
    "UTF-8 in a comment": "# Ünïcødé – 战斗 ⚔\nstate\n".encode(),
    "a whole battle": PLAY,
    "resize and back": b"resize 400x600\nrun 0.5\nresize 540x960\nstate\n",
}
for n, data in good_scripts.items():
    case(f"game play valid: {n}", "script", "valid", play_script(data), notice=r"line \d+:(?! skipped)")
for n in ("CRLF", "lone CR", "tabs between words", "BOM at the start", "unusual numbers", "a whole battle"):
    case(f"--actions valid: {n}", "script", "valid", window_script(good_scripts[n]), notice=r"line \d+:(?! skipped)", desktop=True)
case("game play valid: standard input", "script", "valid", tools("game", "play", "--data-dir", lambda d: d + "/data", "-"),
     stdin=write(os.path.join(ROOT, "stdin-script.txt"), b"run 1\nstate\n"))
case("game play valid: script through a link, odd name", "script", "valid",
     lambda d: (os.symlink(write(os.path.join(d, "s c\u00e9ne #1.txt"), b"state\n"), os.path.join(d, "l.txt")),
                [*TOOLS, "game", "play", "--data-dir", d + "/data", d + "/l.txt"])[1])
case("--actions valid: screenshot line", "script", "valid",
     window_script(b"run 0.5\nscreenshot shot.png\nstate\n"), desktop=True,
     check=lambda d, rc, o, e, l: None if os.path.exists(os.path.join(d, "shot.png")) else "no picture")

# ---------------------------------------------------------------- B. save records

def import_case(name, text, expect="refuse", encode=True, notice=None):
    before = [None]
    def run(d):
        data = os.path.join(d, "data")
        write(os.path.join(data, "prefs.json"), prefs_with(json.dumps(record())))
        before[0] = digest(os.path.join(data, "prefs.json"))
        p = write(os.path.join(d, "rec.json"), text if not encode else text)
        return [*TOOLS, "save", "import", "--data-dir", data, p]
    # "bad": stored with a line on stderr (an unknown key, ignored as readers ignore it) or refused.
    case(f"save import: {name}", "save", expect, run, check=prefs_untouched(before) if expect == "refuse" else None,
         notice=notice)


def load_case(name, text, notice, expect="lenient"):
    """The game's own load of a record planted in prefs.json."""
    def run(d):
        write(os.path.join(d, "data", "prefs.json"), prefs_with(text))
        p = write(os.path.join(d, "a.txt"), SHORT)
        return [*TOOLS, "game", "play", "--data-dir", d + "/data", p]
    case(f"game load: {name}", "save", expect, run, notice=notice, check=state_sane if expect != "valid" else None)


bad_fields = {
    "TotalGold -1000": dict(TotalGold=-1000),
    "GoldMlee 0": dict(GoldMlee=0),
    "GoldMlee -50": dict(GoldMlee=-50),
    "GoldMlee 3.4e38": dict(GoldMlee=3.4e38),
    "GoldEarn 3.4e38": dict(GoldEarn=3.4e38),
    "GoldEarn -100": dict(GoldEarn=-100),
    "GoldRange 1e300": dict(GoldRange=1e300),
    "TotalGoldEarn -5": dict(TotalGoldEarn=-5),
    "TotalGoldSpent -5": dict(TotalGoldSpent=-5),
    "check 7": dict(check=7),
    "check -1": dict(check=-1),
    "currentLevel -1": dict(currentLevel=-1),
    "IdNewCharacter 99": dict(IdNewCharacter=[1, 2, 99]),
    "IdNewCharacter -1": dict(IdNewCharacter=[-1]),
    "IdNewCharacter 10,000 entries": dict(IdNewCharacter=[1] * 10000),
    "16 fighters": dict(PosUnitOnField=[{"x": 0.0, "y": 0.0}] * 16, id=[1.0] * 16),
    "two fighters on one cell": dict(PosUnitOnField=[{"x": 0.0, "y": 0.0}, {"x": 0.0, "y": 0.0}], id=[1.0, 2.0]),
    "fighter off the board": dict(PosUnitOnField=[{"x": 100.0, "y": -50.0}], id=[1.0]),
    "fighter kind 21": dict(PosUnitOnField=[{"x": 0.0, "y": 0.0}], id=[21.0]),
    "fighter kind 0": dict(PosUnitOnField=[{"x": 0.0, "y": 0.0}], id=[0.0]),
    "fighter kind 1.5": dict(PosUnitOnField=[{"x": 0.0, "y": 0.0}], id=[1.5]),
    "more kinds than positions": dict(id=[1.0, 1.0, 1.0, 1.0]),
    "TotalGold a text": dict(TotalGold="lots"),
    "currentLevel 1.5": dict(currentLevel=1.5),
    "check true": dict(check=True),
    "PosUnitOnField a number": dict(PosUnitOnField=5),
    "id of texts": dict(id=["a", "b", "c"]),
    "huge PosUnitOnField": dict(PosUnitOnField=[{"x": 0.0, "y": 0.0}] * 200000, id=[1.0] * 200000),
}
for n, over in bad_fields.items():
    import_case(n, json.dumps(record(**over)))
    field = list(over)[0]
    load_case(n, json.dumps(record(**over)), notice=re.escape(field) if field not in ("PosUnitOnField", "id") else r"board entry|PosUnitOnField|\bid\b|skipped|left out")

raw_bad = {
    "duplicate key": json.dumps(record())[:-1] + ', "TotalGold": 999999}',
    "not JSON": "hello",
    "empty": "",
    "a JSON array": "[1,2,3]",
    "trailing garbage": json.dumps(record()) + " }{",
    "NaN literal": json.dumps(record()).replace('"GoldEarn": 125.0', '"GoldEarn": NaN'),
    "1e999": json.dumps(record()).replace('"GoldEarn": 125.0', '"GoldEarn": 1e999'),
    "deep nesting": "[" * 100000 + "]" * 100000,
    "comments": "// my save\n" + json.dumps(record()),
    "control character in a text key": json.dumps(record()).replace('"check"', '"che\\u0007ck"'),
}
# At load, one odd key costs only that key: the line names it instead of setting the record aside.
raw_bad_key = {"duplicate key": "TotalGold", "1e999": "GoldEarn", "control character in a text key": r"che\\u0007ck"}
for n, text in raw_bad.items():
    if n == "control character in a text key":
        import_case(n, text, expect="bad", notice=r"che\\u0007ck.*ignored")
    else:
        import_case(n, text)
    load_case(n, text, notice=r"unreadable|cannot be read|could not|not read|set aside|refus|invalid|kept aside"
              + ("|Save: " + raw_bad_key[n] if n in raw_bad_key else ""))
import_case("not UTF-8", json.dumps(record()).encode().replace(b'"check"', b'"ch\xffeck"'), encode=False)
case("game load: record with a lone surrogate", "save", "lenient",
     lambda d: (write(d + "/data/prefs.json", prefs_with(json.dumps(record())).replace('\\"check', '\\"\\udcffcheck')),
                [*TOOLS, "game", "play", "--data-dir", d + "/data", write(d + "/a.txt", SHORT)])[1],
     notice=r"unreadable|cannot be read|set aside|check|surrogate")
for kind in ("fifo", "zero", "urandom", "dir", "link"):
    def run(d, kind=kind):
        victim(d)
        write(d + "/data/prefs.json", prefs_with(json.dumps(record())))
        special(kind, d, d + "/data/save-backup-1.json")
        return [*TOOLS, "save", "restore", "--data-dir", d + "/data", "1"]
    case(f"save restore 1: the backup is {kind}", "save", "refuse", run, check=victim_untouched)
    def run2(d, kind=kind):
        victim(d)
        write(d + "/data/prefs.json", prefs_with("{broken"))
        special(kind, d, d + "/data/save-backup-1.json")
        return [*TOOLS, "game", "play", "--data-dir", d + "/data", write(d + "/a.txt", SHORT)]
    case(f"game load: broken record, the backup is {kind}", "save", "lenient", run2, notice=r"backup|unreadable", check=victim_untouched)
    def run3(d, kind=kind):
        special(kind, d, d + "/data/save-backup-1.json")
        write(d + "/data/save-backup-2.json", json.dumps(record()))
        return [*TOOLS, "save", "backups", "--data-dir", d + "/data"]
    case(f"save backups: backup 1 is {kind}", "save", "bad", run3, notice=r"backup-1|backup 1|\b1\b.*(cannot|not|refus)")

for kind in ("fifo", "zero", "urandom", "dir"):
    def run(d, kind=kind):
        write(os.path.join(d, "data", "prefs.json"), prefs_with(json.dumps(record())))
        p = special(kind, d, os.path.join(d, "rec.json"))
        return [*TOOLS, "save", "import", "--data-dir", d + "/data", p]
    case(f"save import: input is {kind}", "save", "refuse", run)
    for cmd in ("show", "export", "import"):
        def run2(d, kind=kind, cmd=cmd):
            special(kind, d, os.path.join(d, "data", "prefs.json"))
            extra = {"export": [d + "/out.json"], "import": [write(d + "/rec.json", json.dumps(record()))]}.get(cmd, [])
            return [*TOOLS, "save", cmd, "--data-dir", d + "/data", *extra]
        case(f"save {cmd}: prefs.json is {kind}", "save", "refuse", run2)
case("save import: file name with ESC and CR", "save", "refuse",
     lambda d: [*TOOLS, "save", "import", "--data-dir", d + "/data", write(d + "/r\x1b[31m\rx.json", "nope")])

valid_records = {
    "exported shape": json.dumps(record()),
    "pretty with CRLF": json.dumps(record(), indent=2).replace("\n", "\r\n"),
    "keys left out": json.dumps({"currentLevel": 4}),
    "escaped key name": json.dumps(record()).replace('"TotalGold"', '"\\u0054otalGold"'),
    "numbers in exponent form": json.dumps(record(GoldMlee=1.0e2, GoldEarn=1.25e2)).replace("100.0", "1.0E2"),
    "fifteen fighters": json.dumps(record(PosUnitOnField=[{"x": 1.1 * (i // 3), "y": 1.1 * (i % 3)} for i in range(15)], id=[1.0] * 15)),
    "level at the integer maximum": json.dumps(record(currentLevel=2147483647)),
    "a fresh game's zeros": '{"currentLevel":0,"check":0,"TotalGold":0,"GoldEarn":0.0,"GoldMlee":0.0,"GoldRange":0.0,"TotalGoldEarn":0,"TotalGoldSpent":0,"PosUnitOnField":null,"IdNewCharacter":null,"id":null}',
    "BOM at the start": "\ufeff" + json.dumps(record()),
    "TotalGold null (read as left out)": json.dumps(record(TotalGold=None)),
}
for n, text in valid_records.items():
    import_case(n, text, expect="valid")
    load_case(n, text.lstrip("\ufeff"), notice=r"out of (its )?range|unreadable|set aside|left out|falls back", expect="valid")


def overflow_level(d):
    write(os.path.join(d, "data", "prefs.json"), prefs_with(json.dumps(record(
        currentLevel=2147483647, PosUnitOnField=[{"x": 1.1 * (i // 3), "y": 1.1 * (i % 3)} for i in range(15)], id=[10.0] * 15))))
    return [*TOOLS, "game", "play", "--data-dir", d + "/data", write(d + "/a.txt", b"run 1\nstart\nuntil result\nstate\nclaim\nrun 8\nstate\nquit\n")]
case("game load: winning at the integer maximum level", "save", "valid", overflow_level,
     check=lambda d, rc, o, e, l: state_sane(d, rc, o, e, l))

# prefs.json and settings.json themselves
for n, text in {
    "prefs not JSON": "{{{", "prefs a JSON array": "[]", "prefs ints of texts": '{"ints": {"a": "b"}}',
    "prefs duplicate section": '{"strings": {}, "strings": {"PREF_LEVEL_JSON": "x"}}',
    "prefs record a number": '{"strings": {"PREF_LEVEL_JSON": 5}}',
    "prefs 20 MB": '{"strings": {"x": "' + "a" * 20_000_000 + '"}}',
    "prefs huge array": '{"ints": {"a": [' + ",".join(["1"] * 500000) + "]}}",
    "prefs not UTF-8": b'{"strings": {"\xff": "x"}}',
}.items():
    def run(d, text=text):
        write(os.path.join(d, "data", "prefs.json"), text)
        return [*TOOLS, "game", "play", "--data-dir", d + "/data", write(d + "/a.txt", SHORT)]
    case(f"game load: {n}", "prefs", "lenient", run, notice=r"prefs\.json|preference")

SETTINGS = {"masterVolume": 0.5, "effectsVolume": 1, "musicVolume": 0.6, "music": True, "interfaceScale": 1,
            "colourSafe": False, "reducedMotion": False, "fullscreen": False, "battleSpeed": 1}
for n, text, field in [
    ("volume 5", json.dumps(dict(SETTINGS, masterVolume=5)), "masterVolume"),
    ("volume -1", json.dumps(dict(SETTINGS, masterVolume=-1)), "masterVolume"),
    ("volume a text", json.dumps(dict(SETTINGS, masterVolume="loud")), "masterVolume"),
    ("interface 0.3", json.dumps(dict(SETTINGS, interfaceScale=0.3)), "interfaceScale"),
    ("interface 1e30", json.dumps(dict(SETTINGS, interfaceScale=1e30)), "interfaceScale"),
    ("speed 3", json.dumps(dict(SETTINGS, battleSpeed=3)), "battleSpeed"),
    ("speed 1e10", json.dumps(dict(SETTINGS, battleSpeed=1e10)), "battleSpeed"),
    ("music 1", json.dumps(dict(SETTINGS, music=1)), "music"),
    ("duplicate key", json.dumps(SETTINGS)[:-1] + ', "masterVolume": 0.9}', "masterVolume"),
    ("huge array", json.dumps(dict(SETTINGS, musicVolume=[0.5] * 300000)), "musicVolume"),
    ("not UTF-8", b'{"masterVolume": 0.5, "\xff\xfe": 1}', "settings"),
    ("not JSON", "volume=5", "settings"),
    ("a JSON array", "[0.5]", "settings"),
]:
    def run(d, text=text):
        write(os.path.join(d, "data", "settings.json"), text)
        return [*TOOLS, "game", "play", "--data-dir", d + "/data", write(d + "/a.txt", SHORT)]
    case(f"settings.json: {n}", "prefs", "lenient", run, notice=re.escape(field),
         check=lambda d, rc, o, e, l: (lambda s: None if s is None or s.get("settings") is None or (
             0 <= s["settings"].get("masterVolume", 0) <= 1 and 0.75 <= s["settings"].get("interfaceScale", 1) <= 2
             and s["settings"].get("battleSpeed", 1) in (1, 2, 4)) else "played with " + json.dumps(s["settings"]))(state_of(o)))
case("settings.json valid: every field", "prefs", "valid",
     lambda d: (write(d + "/data/settings.json", json.dumps(dict(SETTINGS, masterVolume=0, interfaceScale=2, battleSpeed=4))),
                [*TOOLS, "game", "play", "--data-dir", d + "/data", write(d + "/a.txt", SHORT)])[1],
     notice=r"settings\.json")

# ---------------------------------------------------------------- C. content files

def content_case(name, mutate, expect="refuse", battle=None, valid_notice=None):
    def run(d):
        c = os.path.join(d, "content")
        shutil.copytree(CONTENT, c)
        mutate(c)
        return [*TOOLS, "content", "check", "--content", c]
    case(f"content check: {name}", "content", expect, run, notice=valid_notice)


def edit_json(file, fn):
    def mutate(c):
        p = os.path.join(c, file)
        data = json.load(open(p, encoding="utf-8"))
        fn(data)
        write(p, json.dumps(data, indent=1))
    return mutate


def particles(field, value, effect=0):
    def fn(data):
        data["effects"][effect]["particles"][field] = value
    return edit_json("effects.json", fn)


for n, m in {
    "lifetime 1e9": particles("lifetime", [0.1, 1e9]),
    "lifetime reversed": particles("lifetime", [0.25, 0.12]),
    "speed -1": particles("speed", [-1, 2]),
    "speed 1e30": particles("speed", [1, 1e30]),
    "size -1": particles("size", [-1, 0.01]),
    "size 1e6": particles("size", [1e6, 0.01]),
    "gravity 1e30": particles("gravity", 1e30),
    "direction 1e30": particles("direction", 1e30),
    "count 0": particles("count", 0),
    "count 1e6": particles("count", 1000000),
    "count 2.5": particles("count", 2.5),
    "spread -10": particles("spread", -10),
    "colors one": particles("colors", ["#FFFFFF"]),
    "colour not hex": particles("colors", ["#GGGGGG", "#000000"]),
    "speed a text": particles("speed", "fast"),
    "effect time 0": edit_json("effects.json", lambda j: j["effects"][0].__setitem__("time", 0)),
    "effect time 1e9": edit_json("effects.json", lambda j: j["effects"][0].__setitem__("time", 1e9)),
    "flash size 1e9": edit_json("effects.json", lambda j: j["effects"][0].__setitem__("size", 1e9)),
    "unknown flash": edit_json("effects.json", lambda j: j["effects"][0].__setitem__("flash", "boom")),
    "duplicate effect name": edit_json("effects.json", lambda j: j["effects"].append(dict(j["effects"][0]))),
    "controller names a missing effect": edit_json("effects.json", lambda j: j["controller"].__setitem__("SlashEf", "nope")),
    "effect name with a line break": edit_json("effects.json", lambda j: (j["effects"][0].__setitem__("name", "sl\nash"), j["controller"].__setitem__("SlashEf", "sl\nash"))),
}.items():
    content_case("effects " + n, m)


def ally(i, field, value, where="stats"):
    def fn(data):
        e = data["allies"][i]
        (e[where] if where else e)[field] = value
    return edit_json("fighters.json", fn)


for n, m in {
    "name with a line break": ally(0, "name", "Tobble\nSprout", None),
    "name with BEL": ally(0, "name", "Tobble\u0007", None),
    "name with ESC": ally(0, "name", "\u001b[31mRed", None),
    "name with U+202E": ally(0, "name", "Tob\u202eble", None),
    "name of 1,000 letters": ally(0, "name", "T" * 1000, None),
    "empty name": ally(0, "name", "", None),
    "name only spaces": ally(0, "name", "   ", None),
    "MAXHPAlly -1": ally(0, "MAXHPAlly", -1),
    "MAXHPAlly 0": ally(0, "MAXHPAlly", 0),
    "MAXHPAlly 1e300": ally(9, "MAXHPAlly", 1e300),
    "MAXHPAlly a text": ally(0, "MAXHPAlly", "big"),
    "attackSpeed 0": ally(0, "attackSpeed", 0),
    "attackSpeed -1": ally(0, "attackSpeed", -1),
    "DamageAlly -12": ally(0, "DamageAlly", -12),
    "FirstTimeAttack below PreTimeAtk": ally(0, "FirstTimeAttack", 0.1),
    "TimeScale 0": ally(0, "TimeScale", 0),
    "Power -10": ally(0, "Power", -10),
    "unknown stat": ally(0, "Wobble", 3),
    "kind 99": ally(0, "kind", 99, None),
    "duplicate kind": ally(1, "kind", 1, None),
    "mergeInto 99": ally(0, "mergeInto", 99, None),
    "look size 1e9": ally(0, "size", 1e9, "look"),
    "armour 9": ally(0, "armour", 9, "look"),
    "body dragon": ally(0, "body", "dragon", "look"),
    "colour #GG": ally(0, "cloth", "#GG", "look"),
    "enemy idendify 99": edit_json("fighters.json", lambda j: j["enemies"][0].__setitem__("idendify", 99)),
    "enemy MaxHPEnemy -5": edit_json("fighters.json", lambda j: j["enemies"][0]["stats"].__setitem__("MaxHPEnemy", -5)),
    "enemy name with CR": edit_json("fighters.json", lambda j: j["enemies"][0].__setitem__("name", "Raider\rX")),
    "allies 10,000 entries": edit_json("fighters.json", lambda j: j["allies"].extend([j["allies"][0]] * 10000)),
    "allies missing": edit_json("fighters.json", lambda j: j.pop("allies")),
}.items():
    content_case("fighters " + n, m)

for n, m in {
    "duplicate key": lambda c: write(c + "/fighters.json", open(c + "/fighters.json", encoding="utf-8").read().replace('"kind": 1,', '"kind": 1, "kind": 2,', 1)),
    "not UTF-8": lambda c: write(c + "/fighters.json", open(c + "/fighters.json", "rb").read().replace(b"Tobble", b"T\xffbble", 1)),
    "truncated": lambda c: write(c + "/effects.json", open(c + "/effects.json", "rb").read()[:300]),
    "empty": lambda c: write(c + "/effects.json", b""),
    "a FIFO": lambda c: (os.remove(c + "/effects.json"), os.mkfifo(c + "/effects.json")),
    "a link to /dev/zero": lambda c: (os.remove(c + "/fighters.json"), os.symlink("/dev/zero", c + "/fighters.json")),
    "a link to /dev/urandom": lambda c: (os.remove(c + "/effects.json"), os.symlink("/dev/urandom", c + "/effects.json")),
    "a folder": lambda c: (os.remove(c + "/effects.json"), os.mkdir(c + "/effects.json")),
    "missing": lambda c: os.remove(c + "/fighters.json"),
    "deep nesting": lambda c: write(c + "/effects.json", "[" * 100000),
    "levels typeMap 999": edit_json("levels.json", lambda j: j["map"][0].__setitem__("typeMap", 999)),
    "levels enemy 99": edit_json("levels.json", lambda j: j["map"][3]["Enemiess"][0].__setitem__("enemy", 99) if j["map"][3].get("Enemiess") else None),
}.items():
    content_case("files " + n, m)
case("content: --content is /dev/null", "content", "refuse", tools("content", "check", "--content", "/dev/null"))
case("content: --content missing folder", "content", "refuse", tools("content", "check", "--content", "/nonexistent/content"))


def ptime(c, p):
    j = json.load(open(c + "/effects.json", encoding="utf-8"))
    j["effects"][0]["time"] = 10
    j["effects"][0]["particles"]["lifetime"] = [0.01, 10]
    write(c + "/effects.json", json.dumps(j))


for n, m in {
    "printable non-ASCII name": ally(0, "name", "Sir Ünïcødé-Ω 战士", None),
    "32-letter name": ally(0, "name", "N" * 32, None),
    "health a little higher": ally(0, "MAXHPAlly", 105),
    "lifetime at its limits": lambda c: ptime(c, 0),
    "reformatted with CRLF": lambda c: [write(c + "/" + f, json.dumps(json.load(open(c + "/" + f, encoding="utf-8")), indent=4, ensure_ascii=False).replace("\n", "\r\n")) for f in ("effects.json", "fighters.json")],
    "ASCII escapes": lambda c: write(c + "/fighters.json", json.dumps(json.load(open(c + "/fighters.json", encoding="utf-8")), ensure_ascii=True)),
    "BOM at the start": lambda c: write(c + "/effects.json", b"\xef\xbb\xbf" + open(c + "/effects.json", "rb").read()),
    "gravity and direction at limits": lambda c: (particles("gravity", -100)(c), particles("direction", -360, 1)(c)),
}.items():
    content_case("valid " + n, m, expect="valid")
case("game play valid: edited content", "content", "valid",
     lambda d: (shutil.copytree(CONTENT, d + "/content"), ally(0, "name", "Sir Ünïcødé-Ω", None)(d + "/content"),
                [*TOOLS, "game", "play", "--data-dir", d + "/data", "--content", d + "/content", write(d + "/a.txt", PLAY)])[2])
case("game play: content with a bad name", "content", "refuse",
     lambda d: (shutil.copytree(CONTENT, d + "/content"), ally(0, "name", "a\nb", None)(d + "/content"),
                [*TOOLS, "game", "play", "--data-dir", d + "/data", "--content", d + "/content", write(d + "/a.txt", SHORT)])[2])
case("window: content with a bad name", "content", "refuse",
     lambda d: (shutil.copytree(CONTENT, d + "/content"), ally(0, "name", "a\x1b[2Jb", None)(d + "/content"),
                [*GAME, "--data-dir", d + "/data", "--content", d + "/content", "--frames", "3"])[2], desktop=True)

# battle files
DEMO = json.load(open(os.path.join(CONTENT, "battles", "demo.json"), encoding="utf-8"))


def battle_case(name, fn, expect="refuse", raw=None):
    def run(d):
        b = json.loads(json.dumps(DEMO))
        if fn:
            fn(b)
        p = write(d + "/b.json", raw if raw is not None else json.dumps(b))
        return [*TOOLS, "battle", "simulate", p]
    case(f"battle simulate: {name}", "content", expect, run)


for n, fn in {
    "strike before wind-up in set": lambda b: b["allies"][0].__setitem__("set", {"PreTimeAtk": 0.8, "FirstTimeAttack": 0.2}),
    "strike before the template's wind-up": lambda b: b["allies"][0].__setitem__("set", {"FirstTimeAttack": 0.1}),
    "kind 0": lambda b: b["allies"][0].__setitem__("kind", 0),
    "kind 21": lambda b: b["allies"][0].__setitem__("kind", 21),
    "template 99": lambda b: b["enemies"][0].__setitem__("template", 99),
    "x 1e30": lambda b: b["allies"][0].__setitem__("x", 1e30),
    "maxSeconds -1": lambda b: b.__setitem__("maxSeconds", -1),
    "maxSeconds 1e12": lambda b: b.__setitem__("maxSeconds", 1e12),
    "seed a text": lambda b: b.__setitem__("seed", "abc"),
    "autoStart -5": lambda b: b.__setitem__("autoStart", -5),
    "set unknown field": lambda b: b["allies"][0].__setitem__("set", {"Wobble": 1}),
    "set MAXHPAlly -5": lambda b: b["allies"][0].__setitem__("set", {"MAXHPAlly": -5}),
    "set idendify 99": lambda b: b["enemies"][0].__setitem__("set", {"idendify": 99}),
    "set attackSpeed 0": lambda b: b["allies"][0].__setitem__("set", {"attackSpeed": 0}),
    "10,000 allies": lambda b: b.__setitem__("allies", b["allies"] * 1700),
    "no armies": lambda b: (b.__setitem__("allies", []), b.__setitem__("enemies", [])),
}.items():
    battle_case(n, fn)
battle_case("not JSON", None, raw="seed: 7")
battle_case("not UTF-8", None, raw=json.dumps(DEMO).encode().replace(b'"seed"', b'"se\xffed"'))
battle_case("valid demo with CRLF", None, expect="valid", raw=json.dumps(DEMO, indent=2).replace("\n", "\r\n"))
battle_case("valid set within range", lambda b: b["allies"][0].__setitem__("set", {"PreTimeAtk": 0.3, "FirstTimeAttack": 0.9}), expect="valid")
case("window: --battle strike before wind-up", "content", "refuse",
     lambda d: [*GAME, "--data-dir", d + "/data", "--frames", "3", "--battle",
                write(d + "/b.json", json.dumps(dict(DEMO, allies=[dict(DEMO["allies"][0], set={"PreTimeAtk": 0.8, "FirstTimeAttack": 0.2})])))],
     desktop=True)

# ---------------------------------------------------------------- D. services.json

def services_case(name, obj, field, expect="lenient", raw=None):
    def run(d):
        write(d + "/data/services.json", raw if raw is not None else json.dumps(obj))
        return [*TOOLS, "game", "play", "--data-dir", d + "/data", write(d + "/a.txt", SHORT)]
    case(f"services.json: {name}", "services", expect, run, notice=field if expect != "valid" else r"services\.json")


for n, obj, field in [
    ("country code of 1,000 letters", {"mediation": {"countryCode": "A" * 1000}}, "countryCode"),
    ("empty country code", {"mediation": {"countryCode": ""}}, "countryCode"),
    ("country code with BEL", {"mediation": {"countryCode": "U\u0007"}}, "countryCode"),
    ("country code digits", {"mediation": {"countryCode": "12"}}, "countryCode"),
    ("empty ad unit", {"adUnits": {"rewarded": ""}}, "rewarded"),
    ("ad unit with a line break and ESC", {"adUnits": {"interstitial": "a\nb\u001b[2J"}}, "interstitial"),
    ("ad unit of 101 letters", {"adUnits": {"banner": "b" * 101}}, "banner"),
    ("fill rate 2", {"formats": {"rewarded": {"fillRate": 2}}}, "fillRate"),
    ("fill rate -1", {"formats": {"rewarded": {"fillRate": -1}}}, "fillRate"),
    ("fill rate a text", {"formats": {"rewarded": {"fillRate": "x"}}}, "fillRate"),
    ("load delay -5", {"formats": {"rewarded": {"loadDelaySeconds": -5}}}, "loadDelaySeconds"),
    ("load delay 1e300", {"formats": {"rewarded": {"loadDelaySeconds": 1e300}}}, "loadDelaySeconds"),
    ("countdown -1", {"formats": {"interstitial": {"countdownSeconds": -1}}}, "countdownSeconds"),
    ("revenue -1", {"formats": {"interstitial": {"revenue": -1}}}, "revenue"),
    ("unknown format", {"formats": {"popup": {"fillRate": 1}}}, "popup"),
    ("typeAdsUse unknown name", {"typeAdsUse": ["Nope"]}, "typeAdsUse|Nope"),
    ("typeAdsUse 99", {"typeAdsUse": 99}, "typeAdsUse"),
    ("tier fill rates 1e6 entries", {"appOpen": {"tierFillRates": [0.5] * 1000000}}, r"tierFillRates|services\.json.*bytes"),
    ("tier fill rates four entries", {"appOpen": {"tierFillRates": [0.5, 0.5, 0.5, 0.5]}}, "tierFillRates"),
    ("tier fill rate 2", {"appOpen": {"tierFillRates": [2, 0, 0]}}, "tierFillRates"),
    ("tier unit with CR", {"appOpen": {"tierUnitsAndroid": ["a\rb", "c", "d"]}}, "tierUnitsAndroid"),
    ("currency of two letters", {"appOpen": {"currency": "US"}}, "currency"),
    ("currency of seven letters", {"appOpen": {"currency": "DOLLARS"}}, "currency"),
    ("dependency answer maybe", {"analytics": {"dependencyAnswer": "maybe"}}, "dependencyAnswer"),
    ("fetch result nope", {"remoteSettings": {"fetchResult": "nope"}}, "fetchResult"),
    ("online a number", {"online": 1}, "online"),
    ("sdk key with a line break", {"mediation": {"sdkKey": "k\ney"}}, "sdkKey"),
    ("mediation a list", {"mediation": [1, 2]}, "mediation"),
]:
    services_case(n, obj, field)
services_case("duplicate field", None, "online", raw='{"online": true, "online": false}')
services_case("not JSON", None, r"services\.json", raw="online = true")
services_case("not UTF-8", None, r"services\.json", raw=b'{"online": true, "\xff": 1}')
services_case("a JSON array", None, r"services\.json", raw="[1]")
services_case("deep nesting", None, r"services\.json", raw="{\"a\":" * 5000 + "1" + "}" * 5000)
services_case("valid with comments and trailing commas", None, "", expect="valid",
              raw='// mine\n{\n  "online": true, // yes\n  "formats": { "rewarded": { "fillRate": 1, "loadDelaySeconds": 0, }, },\n}\n')
services_case("valid lower-case country and flag sum", {"mediation": {"countryCode": "de"}, "typeAdsUse": 7}, "", expect="valid")
services_case("valid rates at limits", {"formats": {"rewarded": {"fillRate": 0, "loadFailureRate": 1}}, "appOpen": {"tierFillRates": [0, 0, 1]}}, "", expect="valid")
for kind in ("fifo", "zero", "urandom", "dir"):
    def run(d, kind=kind):
        special(kind, d, d + "/data/services.json")
        return [*TOOLS, "game", "play", "--data-dir", d + "/data", write(d + "/a.txt", SHORT)]
    case(f"services.json is {kind}", "services", "lenient", run, notice=r"services\.json")
case("window: --services missing file", "services", "bad",
     lambda d: [*GAME, "--data-dir", d + "/data", "--services", d + "/none.json", "--frames", "3"], desktop=True,
     notice=r"none\.json|services",
     check=lambda d, rc, o, e, l: "the missing --services file was created" if os.path.exists(d + "/none.json") else None)
case("window: --services is /dev/zero", "services", "bad",
     lambda d: [*GAME, "--data-dir", d + "/data", "--services", "/dev/zero", "--frames", "3"], desktop=True, notice=r"zero|services")

# remote settings: one flat object the game reads at start
for n, text, field in [
    ("Active_AOA a word", '{"Active_AOA": "often"}', "Active_AOA"),
    ("max day -1", '{"config_max_day_send_revenue": -1}', "config_max_day_send_revenue"),
    ("min value 1e309", '{"min_value_revenue": 1e309}', "min_value_revenue"),
    ("a nested object", '{"Active_AOA": {"on": true}}', "Active_AOA"),
    ("duplicate key", '{"Active_AOA": true, "Active_AOA": false}', "Active_AOA"),
    ("not JSON", "Active_AOA=1", r"remote-settings"),
]:
    def run(d, text=text):
        write(d + "/data/remote-settings.json", text)
        return [*TOOLS, "game", "play", "--data-dir", d + "/data", write(d + "/a.txt", SHORT)]
    case(f"remote-settings.json: {n}", "services", "lenient", run, notice=field)

# a kept battle (last-battle.json) played again
KEPT = dict(DEMO, level=4, draws=[4, 1], allies=[dict(a, facing=1, made=i) for i, a in enumerate(DEMO["allies"])],
            enemies=[dict(e, facing=-1, made=len(DEMO["allies"]) + i) for i, e in enumerate(DEMO["enemies"])])
for n, fn in {
    "level -1": lambda b: b.__setitem__("level", -1),
    "a million draws": lambda b: b.__setitem__("draws", [1] * 1000000),
    "draw 5000": lambda b: b.__setitem__("draws", [5000]),
    "draw 1.5": lambda b: b.__setitem__("draws", [1.5]),
    "draw NaN text": lambda b: b.__setitem__("draws", ["NaN"]),
    "facing 5": lambda b: b["allies"][0].__setitem__("facing", 5),
    "made twice": lambda b: b["allies"][1].__setitem__("made", 0),
    "made 999": lambda b: b["allies"][0].__setitem__("made", 999),
}.items():
    def run(d, fn=fn):
        b = json.loads(json.dumps(KEPT))
        fn(b)
        return [*TOOLS, "battle", "simulate", write(d + "/last-battle.json", json.dumps(b))]
    case(f"kept battle: {n}", "content", "refuse", run)
case("remote-settings.json valid: a switch as yes", "services", "valid",
     lambda d: (write(d + "/data/remote-settings.json", '{"Active_AOA": "yes", "min_value_revenue": "2.5"}'),
                [*TOOLS, "game", "play", "--data-dir", d + "/data", write(d + "/a.txt", SHORT)])[1], notice=r"remote-settings")
case("kept battle valid: as kept", "content", "valid",
     lambda d: [*TOOLS, "battle", "simulate", write(d + "/last-battle.json", json.dumps(KEPT))])
case("window battle replay valid: a kept battle", "content", "valid",
     lambda d: [*GAME, "battle", "replay", write(d + "/last-battle.json", json.dumps(KEPT)), "--data-dir", d + "/data", "--frames", "3"], desktop=True)
case("window battle replay: kept battle is a FIFO", "content", "refuse",
     lambda d: [*GAME, "battle", "replay", special("fifo", d, d + "/last-battle.json"), "--data-dir", d + "/data", "--frames", "3"], desktop=True)
case("--actions: screenshot under a file", "script", "refuse",
     lambda d: [*GAME, "--data-dir", d + "/data", "--actions", write(d + "/a.txt", "run 0.2\nscreenshot " + write(d + "/f", "x") + "/s.png\n"), "--draw-shots-only"],
     desktop=True)

# ---------------------------------------------------------------- E. planted files

DATA_FILES = ["log.txt", "analytics.jsonl", "attribution.jsonl", "device-id.txt", "prefs.json", "settings.json",
              "remote-settings.json", "last-battle.json", "save-backup-1.json"]
for f in DATA_FILES:
    for kind in ("fifo", "zero", "urandom", "link", "dangling", "dir"):
        def run(d, f=f, kind=kind):
            victim(d)
            special(kind, d, os.path.join(d, "data", f))
            return [*TOOLS, "game", "play", "--data-dir", d + "/data", write(d + "/a.txt", PLAY)]
        # log.txt problems go to standard error; the others to the log or standard error
        whole = f in ("last-battle.json", "save-backup-1.json") and kind != "dir"
        case(f"data folder: {f} is {kind}", "planted", "valid" if whole else "lenient", run, notice=re.escape(f) + "|" + re.escape(f.split(".")[0]),
             check=victim_untouched)
for f in ("log.txt", "analytics.jsonl", "device-id.txt", "prefs.json"):
    for kind in ("fifo", "link", "zero"):
        def run(d, f=f, kind=kind):
            victim(d)
            special(kind, d, os.path.join(d, "data", f))
            return [*GAME, "--data-dir", d + "/data", "--actions", write(d + "/a.txt", b"run 2\nbuy melee\nquit\n"), "--draw-shots-only"]
        case(f"window data folder: {f} is {kind}", "planted", "lenient", run, notice=re.escape(f), check=victim_untouched, desktop=True)


def cache_case(kind, name):
    def run(d):
        victim(d)
        # a first start makes the cache; then its files are replaced by the planted ones
        cache = os.path.join(d, "cache", "merge-battle")
        subprocess.run([*GAME, "--data-dir", d + "/data", "--frames", "2"], env=dict(os.environ, XDG_CACHE_HOME=d + "/cache",
                       DISPLAY=DISPLAY, LIBGL_ALWAYS_SOFTWARE="1"), capture_output=True, timeout=TIMEOUT)
        names = [n for n in os.listdir(cache)] if os.path.isdir(cache) else []
        targets = [n for n in names if name in n] or [name]
        for n in targets:
            p = os.path.join(cache, n)
            if os.path.isdir(p) and not os.path.islink(p):
                shutil.rmtree(p)
            elif os.path.lexists(p):
                os.remove(p)
            special(kind, d, p)
        return [*GAME, "--data-dir", d + "/data", "--frames", "3"]
    return run


def cache_sane(d, rc, out, err, log):
    bad = victim_untouched(d, rc, out, err, log)
    if bad:
        return bad
    total = 0
    for root, _, files in os.walk(os.path.join(d, "cache")):
        for f in files:
            p = os.path.join(root, f)
            if os.path.isfile(p) and not os.path.islink(p):
                total += os.path.getsize(p)
    return f"the cache grew to {total >> 20} MB" if total > 200 << 20 else None


for kind in ("fifo", "zero", "urandom", "link", "dir"):
    for name in ("checked", "start"):
        case(f"cache: {name} record is {kind}", "planted", "valid", cache_case(kind, name), check=cache_sane, desktop=True)
    case(f"cache: the cache folder is {kind}", "planted", "valid",
         lambda d, kind=kind: (victim(d), special(kind, d, d + "/cache/merge-battle"), [*GAME, "--data-dir", d + "/data", "--frames", "3"])[2],
         check=cache_sane, desktop=True)

# ---------------------------------------------------------------- F. bad places for --data-dir

long_path = "/tmp/" + "/".join(["d" * 200] * 25)
places = {
    "/dev/null": lambda d: "/dev/null",
    "/dev/zero": lambda d: "/dev/zero",
    "a regular file": lambda d: write(d + "/file", "x"),
    "a FIFO": lambda d: special("fifo", d, d + "/fifo"),
    "5,000-character path": lambda d: long_path,
    "a name of 300 letters": lambda d: d + "/" + "n" * 300,
    "under /proc": lambda d: "/proc/self/merge",
    "empty": lambda d: "",
    "inside a file": lambda d: write(d + "/file", "x") + "/sub",
}
for n, where in places.items():
    case(f"game play --data-dir {n}", "places", "refuse",
         lambda d, where=where: [*TOOLS, "game", "play", "--data-dir", where(d), write(d + "/a.txt", SHORT)])
    case(f"save show --data-dir {n}", "places", "refuse", lambda d, where=where: [*TOOLS, "save", "show", "--data-dir", where(d)])
    case(f"window --data-dir {n}", "places", "refuse",
         lambda d, where=where: [*GAME, "--data-dir", where(d), "--frames", "2"], desktop=True)
for n, where in {
    "with a line break and ESC": lambda d: d + "/da\nta\x1b[31m\r",
    "with U+2028": lambda d: d + "/da\u2028ta",
    "a new deep path": lambda d: d + "/a/b/c/d/e",
    "through a link": lambda d: (os.makedirs(d + "/real"), os.symlink(d + "/real", d + "/ln"), d + "/ln")[2],
    "with spaces and accents": lambda d: d + "/mes données de jeu",
}.items():
    def check(d, rc, out, err, log):
        for root, _, files in os.walk(d):
            if "log.txt" in files:
                for line in open(os.path.join(root, "log.txt"), "rb").read().split(b"\n"):
                    if line and not re.match(rb"\d{4}-\d\d-\d\dT|\s", line):
                        return "forged log line " + repr(line[:60])
        return "raw control characters on standard error" if re.search(rb"[\x1b\x07\r]", err) else None
    case(f"game play valid --data-dir {n}", "places", "valid",
         lambda d, where=where: [*TOOLS, "game", "play", "--data-dir", where(d), write(d + "/a.txt", PLAY)], check=check)

# ---------------------------------------------------------------- G. command lines

for n, args in {
    "--window 0x0": ["--window", "0x0"], "--window 99999x5": ["--window", "99999x5"], "--window abc": ["--window", "abc"],
    "--window 540x": ["--window", "540x"], "--window -540x960": ["--window", "-540x960"],
    "--seed abc": ["--seed", "abc"], "--seed 2^70": ["--seed", "1180591620717411303424"],
    "--frames -1": ["--frames", "-1"], "--frames abc": ["--frames", "abc"], "--frames 1e3": ["--frames", "1e3"],
    "--scene nope": ["--scene", "nope"], "--battle missing": ["--battle", "/nonexistent.json"],
    "--battle /dev/zero": ["--battle", "/dev/zero"],
    "--level -1": ["--level", "-1"], "--level abc": ["--level", "abc"], "--level 2147483648": ["--level", "2147483648"],
    "--msaa maybe": ["--msaa", "maybe"], "--unknown": ["--unknown"], "--screenshot no value": ["--screenshot"],
    "--screenshot into a missing folder": ["--screenshot", "lambda_file_x", "--frames", "2"],
    "--screenshot /dev/full": ["--screenshot", "/dev/full", "--frames", "2"],
    "--content missing": ["--content", "/nonexistent/content"], "--data-dir no value": ["--data-dir"],
    "--write-icon into a missing folder": ["--write-icon", "lambda_file_i"],
    "a stray argument": ["play"], "--data-dir twice": ["--data-dir", "/tmp/x", "--frames", "2"], "--seed without a value after one": ["--seed", "3", "--frames", "2", "--seed"], "--frames twice": ["--frames", "2", "--frames", "3"],
    "--actions and --level -5": ["--level", "-5", "--actions", "/nonexistent"],
}.items():
    case(f"window {n}", "options", "refuse", lambda d, args=args: [*GAME, "--data-dir", d + "/data",
         *[{"lambda_file_x": write(d + "/f", "x") + "/x.png", "lambda_file_i": write(d + "/f", "x") + "/i.png"}.get(a, a) for a in args]], desktop=True)
for n, args in {
    "--window 100x100": ["--window", "100x100", "--frames", "2"], "--seed -1": ["--seed", "-1", "--frames", "2"],
    "--seed 0": ["--seed", "0", "--frames", "2"], "--level 0": ["--level", "0", "--frames", "2"],
    "--level 299": ["--level", "299", "--frames", "2"], "--frames 1": ["--frames", "1"], "--screenshot --frames 1": ["--screenshot", "s.png", "--frames", "1"],
    "--msaa off": ["--msaa", "off", "--frames", "2"], "--window=400x600": ["--window=400x600", "--frames", "2"],
    "--scene render-check": ["--scene", "render-check", "--frames", "2"],
}.items():
    case(f"window valid {n}", "options", "valid", lambda d, args=args: [*GAME, "--data-dir", d + "/data", *args],
         desktop=True, notice=r"error|unknown|invalid")

levels_copy = lambda d: (shutil.copytree(CONTENT, d + "/content") if not os.path.exists(d + "/content") else None, d + "/content")[1]
for n, args in {
    "no command": ["frobnicate"], "game play without a file": ["game", "play"],
    "game play --seed abc": ["game", "play", "--seed", "abc", "-"], "game play --level -5": ["game", "play", "--level", "-5", "-"],
    "game play --level 1e3": ["game", "play", "--level", "1e3", "-"],
    "battle simulate missing": ["battle", "simulate", "/nonexistent.json"],
    "battle simulate --jobs 0": ["battle", "simulate", CONTENT + "/battles/demo.json", "--jobs", "0"],
    "battle simulate --jobs -1": ["battle", "simulate", CONTENT + "/battles/demo.json", "--jobs", "-1"],
    "battle simulate /dev/zero": ["battle", "simulate", "/dev/zero"],
    "levels show -1": ["levels", "show", "-1", "--content", levels_copy],
    "levels show abc": ["levels", "show", "abc", "--content", levels_copy],
    "levels set --type nope": ["levels", "set", "5", "--type", "nope", "--content", levels_copy],
    "levels set --power -1": ["levels", "set", "5", "--power", "-1", "--content", levels_copy],
    "levels generate --from 10 --to 5": ["levels", "generate", "--from", "10", "--to", "5", "--content", levels_copy],
    "levels balance --runs 0": ["levels", "balance", "--from", "2", "--to", "3", "--runs", "0", "--content", levels_copy],
    "levels preview to a missing folder": ["levels", "preview", "5", "--png", lambda d: write(d + "/f", "x") + "/p.png", "--content", levels_copy],
    "save restore abc": ["save", "restore", "--data-dir", lambda d: d + "/data", "abc"],
    "save restore 999": ["save", "restore", "--data-dir", lambda d: d + "/data", "999"],
    "save restore -1": ["save", "restore", "--data-dir", lambda d: d + "/data", "-1"],
    "save import missing file": ["save", "import", "--data-dir", lambda d: d + "/data", "/nonexistent.json"],
    "save export into a missing folder": ["save", "export", "--data-dir", lambda d: write(d + "/data/prefs.json", prefs_with(json.dumps(record()))) and d + "/data", lambda d: write(d + "/f", "x") + "/o.json"],
    "completion fish": ["completion", "fish"],
    "game play --data-dir given twice": ["game", "play", "--data-dir", lambda d: d + "/d1", "--data-dir", lambda d: d + "/d2", "-"],
    "game play --data-dir without a value after one": ["game", "play", "--data-dir", lambda d: d + "/d1", "-", "--data-dir"],
    "content check --content a file": ["content", "check", "--content", lambda d: write(d + "/f", "x")],
}.items():
    case(f"tools {n}", "options", "refuse", tools(*args), stdin=os.devnull)
case("tools valid: levels set with the largest budget", "options", "valid",
     tools("levels", "set", "5", "--type", "type_random", "--power", "2147483647", "--dry-run", "--content", levels_copy))
case("tools valid: levels show 99999 (past the last entry)", "options", "valid", tools("levels", "show", "99999", "--content", levels_copy))
case("window valid --version", "options", "valid", lambda d: [*GAME, "--version"], desktop=True)
case("window valid --help", "options", "valid", lambda d: [*GAME, "--help"], desktop=True)
case("tools valid: levels show 0", "options", "valid", tools("levels", "show", "0", "--content", levels_copy))
case("tools valid: battle simulate --jobs 2", "options", "valid", tools("battle", "simulate", CONTENT + "/battles", "--jobs", "2"))
case("tools valid: save show of a new folder", "options", "bad", tools("save", "show", "--data-dir", lambda d: d + "/data"))


# outputs the user names: a pipe with no reader, a full disk, a folder
def device_node(path):
    """A copy of /dev/full in the scratch folder: never name a real device as an output, a program
    that replaces its output would replace the machine's own."""
    if not os.path.exists(path):
        os.mknod(path, stat.S_IFCHR | 0o666, os.makedev(1, 7))
    return path


for kind, target in (("a pipe", lambda d: special("fifo", d, d + "/out.png")), ("a device", lambda d: device_node(d + "/out.png")),
                     ("a folder", lambda d: special("dir", d, d + "/out.png"))):
    case(f"window --screenshot to {kind}", "options", "refuse",
         lambda d, t=target: [*GAME, "--data-dir", d + "/data", "--screenshot", t(d), "--frames", "2"], desktop=True)
    case(f"window --write-icon to {kind}", "options", "refuse", lambda d, t=target: [*GAME, "--write-icon", t(d)], desktop=True)
    case(f"--actions screenshot line to {kind}", "script", "refuse",
         lambda d, t=target: [*GAME, "--data-dir", d + "/data", "--actions", write(d + "/a.txt", "run 0.2\nscreenshot " + t(d) + "\n"), "--draw-shots-only"],
         desktop=True)
    case(f"save export to {kind}", "save", "refuse",
         lambda d, t=target: [*TOOLS, "save", "export", "--data-dir", os.path.dirname(write(d + "/data/prefs.json", prefs_with(json.dumps(record())))),
                              t(d)], check=lambda d, rc, o, e, l: None if not os.path.exists(d + "/out.png") or not os.path.isfile(d + "/out.png") else "replaced what was at the name")
    case(f"levels preview to {kind}", "options", "refuse",
         lambda d, t=target: [*TOOLS, "levels", "preview", "5", "--png", t(d), "--content", levels_copy(d)])
for f in ("levels.json", "fighters.json"):
    for kind in ("fifo", "zero"):
        def run(d, f=f, kind=kind):
            c = levels_copy(d)
            os.remove(os.path.join(c, f))
            special(kind, d, os.path.join(c, f))
            return [*TOOLS, "levels", "list", "--content", c]
        case(f"levels list: {f} is {kind}", "content", "refuse", run)
for kind in ("fifo", "zero"):
    case(f"battle simulate: a folder holding a {kind} .json", "content", "refuse",
         lambda d, kind=kind: (write(d + "/b/a.json", json.dumps(DEMO)), special(kind, d, d + "/b/b.json"), [*TOOLS, "battle", "simulate", d + "/b"])[2])
case("battle simulate: an empty folder", "content", "refuse", lambda d: (os.makedirs(d + "/b"), [*TOOLS, "battle", "simulate", d + "/b"])[1])
case("battle simulate valid: a folder holding a link to itself (not a battle file)", "content", "valid",
     lambda d: (write(d + "/b/a.json", json.dumps(DEMO)), os.symlink(d + "/b", d + "/b/loop.json"), [*TOOLS, "battle", "simulate", d + "/b"])[2])
case("game play --content /dev/null", "content", "refuse", tools("game", "play", "--data-dir", lambda d: d + "/data", "--content", "/dev/null", lambda d: write(d + "/a.txt", SHORT)))
case("game play: headless screenshot line", "script", "bad", play_script(b"run 0.2\nscreenshot s.png\nstate\n"))

# the window's own readers of the same files
for f, kind in (("effects.json", "fifo"), ("levels.json", "zero"), ("fighters.json", "urandom")):
    def run(d, f=f, kind=kind):
        c = levels_copy(d)
        os.remove(os.path.join(c, f))
        special(kind, d, os.path.join(c, f))
        return [*GAME, "--data-dir", d + "/data", "--content", c, "--frames", "3"]
    case(f"window --content: {f} is {kind}", "content", "refuse", run, desktop=True)
for kind in ("fifo", "zero"):
    case(f"window --new-game: prefs.json is {kind}", "planted", "lenient",
         lambda d, kind=kind: (special(kind, d, d + "/data/prefs.json"), [*GAME, "--data-dir", d + "/data", "--new-game", "--frames", "3"])[1],
         notice=r"prefs\.json|preference", desktop=True)
    case(f"window --services is a {kind}", "services", "lenient",
         lambda d, kind=kind: [*GAME, "--data-dir", d + "/data", "--services", special(kind, d, d + "/s.json"), "--frames", "3"],
         notice=r"s\.json", desktop=True)
case("window --level 5 with a broken save", "save", "valid",
     lambda d: (write(d + "/data/prefs.json", "{{{"), [*GAME, "--data-dir", d + "/data", "--level", "5", "--frames", "3"])[1], desktop=True)
case("game play --level 3 valid", "script", "valid", tools("game", "play", "--data-dir", lambda d: d + "/data", "--level", "3", lambda d: write(d + "/a.txt", PLAY)))

# ---------------------------------------------------------------- main

def main():
    global DISPLAY
    args = sys.argv[1:]
    verbose = "-v" in args
    pick = args[args.index("-k") + 1] if "-k" in args else None
    cases = [c for c in CASES if not pick or re.search(pick, c["name"], re.I)]
    xvfb = None
    if any(c["desktop"] for c in cases):
        DISPLAY = ":%d" % (200 + os.getpid() % 500)
        xvfb = subprocess.Popen(["Xvfb", DISPLAY, "-screen", "0", "1280x1024x24", "-nolisten", "tcp"],
                                stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        import time; time.sleep(1.0)
    jobs = int(os.environ.get("CORPUS_JOBS", "6"))
    results = []
    lock = threading.Lock()

    def one(c):
        try:
            verdict, detail = execute(c)
        except Exception as e:  # a case that cannot be set up is the corpus's fault, not the game's
            verdict, detail = "setup error", repr(e)
        with lock:
            results.append((c, verdict, detail))
            if verbose or verdict != "sound":
                print(f"{verdict:14} [{c['cls']}] {c['name']}: {detail[:400]}", flush=True)

    try:
        with ThreadPoolExecutor(jobs) as pool:
            list(pool.map(one, cases))
    finally:
        if xvfb:
            xvfb.terminate()
            xvfb.wait()
    counts = {}
    for c, v, _ in results:
        counts.setdefault(v, 0)
        counts[v] += 1
    print("\n%d inputs: " % len(results) + ", ".join(f"{v} {n}" for v, n in sorted(counts.items())))
    by_cls = {}
    for c, v, _ in results:
        by_cls.setdefault(c["cls"], {}).setdefault(v, 0)
        by_cls[c["cls"]][v] += 1
    for cls, vs in sorted(by_cls.items()):
        print(f"  {cls:9} " + ", ".join(f"{v} {n}" for v, n in sorted(vs.items())))
    if "-keep" not in args:
        shutil.rmtree(ROOT, ignore_errors=True)
    bad = sum(n for v, n in counts.items() if v in ("crash", "hang", "valid refused", "setup error"))
    return 1 if bad or counts.get("silent", 0) > 5 else 0


if __name__ == "__main__":
    sys.exit(main())
