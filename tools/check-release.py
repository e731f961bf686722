#!/usr/bin/env python3
"""Checks an unpacked linux-x64 release as a player and an operator would use it.

usage: check-release.py GAME_DIR SERVER_DIR VERSION COMMIT SCRATCH

1. The game runs headless for some frames from a working directory of its own, with a fresh
   config folder: it shows the main menu in English (its string tables and fonts were found beside
   the program), its version label names VERSION and COMMIT, and its log lands in the config folder.
2. The published servers start on free ports; their first log line names VERSION and COMMIT.
3. One game client connects to them, changes a setting, creates a lobby and gets its invitation
   code; its settings file lands in its own fresh config folder.
Prints what it saw; the last line is "release check: ..." and says what failed, if anything.
"""
import json
import os
import queue
import socket
import subprocess
import sys
import threading
import time


class Failure(Exception):
    pass


def free_ports(count):
    sockets = [socket.socket() for _ in range(count)]
    try:
        for s in sockets:
            s.bind(("127.0.0.1", 0))
        return [s.getsockname()[1] for s in sockets]
    finally:
        for s in sockets:
            s.close()


def environment(config, **extra):
    env = {k: v for k, v in os.environ.items() if not k.startswith("BRELLIN_")}
    env.update({"BRELLIN_CONFIG_DIR": config, "DOTNET_CLI_TELEMETRY_OPTOUT": "1"}, **extra)
    return env


def check_headless(game, version, commit, scratch):
    workdir = os.path.join(scratch, "elsewhere")
    config = os.path.join(scratch, "config-headless")
    os.makedirs(workdir)
    env = environment(config, BRELLIN_EMBEDDED_SERVERS="0")
    run = subprocess.run([os.path.join(game, "Brellin"), "--headless", "--frames", "90"], cwd=workdir, env=env,
                         capture_output=True, text=True, timeout=120)
    print(run.stdout.strip())
    if run.returncode != 0:
        print(run.stderr[-4000:])
        raise Failure(f"the published game's headless run exited with {run.returncode}")
    label = f"Brellin v{version} [{commit}]"
    for wanted in ("Play co-op", label):
        if f"text: {wanted}" not in run.stdout:
            raise Failure(f"the published game's main menu does not show \"{wanted}\"")
    log = os.path.join(config, "logs", "brellin.log")
    if not os.path.isfile(log) or game not in open(log, encoding="utf-8").read():
        raise Failure(f"the published game wrote no log naming its folder in {log}")
    if os.listdir(workdir):
        raise Failure(f"the published game wrote into its working directory: {os.listdir(workdir)}")


class Lines:
    """A process's output lines, read on a thread."""

    def __init__(self, stream, keep):
        self.queue = queue.Queue()
        self.keep = keep
        threading.Thread(target=self._pump, args=(stream,), daemon=True).start()

    def _pump(self, stream):
        for line in stream:
            self.keep.append(line.rstrip("\n"))
            self.queue.put(line.rstrip("\n"))
        self.queue.put(None)

    def wait_for(self, predicate, seconds, what):
        deadline = time.monotonic() + seconds
        while True:
            left = deadline - time.monotonic()
            if left <= 0:
                raise Failure(f"{what} within {seconds} s")
            try:
                line = self.queue.get(timeout=left)
            except queue.Empty:
                continue
            if line is None:
                raise Failure(f"{what}: the process ended")
            if predicate(line):
                return line


def check_servers_and_client(game, server, version, commit, scratch):
    matchmaker, game_port = free_ports(2)
    workdir = os.path.join(scratch, "server-cwd")
    os.makedirs(workdir)
    server_log = []
    env = environment(os.path.join(scratch, "config-server"), XDG_CONFIG_HOME=os.path.join(scratch, "no-user-settings"))
    proc = subprocess.Popen([os.path.join(server, "Brellin.Server"), "--matchmaker-port", str(matchmaker), "--game-port", str(game_port)],
                            cwd=workdir, env=env, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
    client = None
    try:
        lines = Lines(proc.stdout, server_log)
        lines.wait_for(lambda l: "Running as" in l, 60, "the published servers did not say they run")
        first = next((l for l in server_log if l.strip()), "")
        if f"Brellin servers {version} (commit {commit})" not in first:
            raise Failure(f"the servers' first log line does not name {version} and {commit}: {first!r}")
        print(first)

        config = os.path.join(scratch, "config-client")
        client_env = environment(config, BRELLIN_EMBEDDED_SERVERS="0",
                                 BRELLIN_MATCHMAKER_ENDPOINTS=f"ws://127.0.0.1:{matchmaker}")
        client_log = []
        client = subprocess.Popen([os.path.join(game, "Brellin"), "--headless", "--control"], cwd=os.path.join(scratch, "elsewhere"),
                                  env=client_env, stdin=subprocess.PIPE, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)
        answers = Lines(client.stdout, client_log)
        answers.wait_for(lambda l: '"ready"' in l, 60, "the published game client did not start")
        steps = [
            {"cmd": "click", "path": "Canvas/MainMenu/OptionsButton"},
            {"cmd": "click", "path": "Canvas/Options/MusicVolume/DownButton"},
            {"cmd": "click", "path": "Canvas/Options/BackButton"},
            {"cmd": "click", "path": "Canvas/MainMenu/PlayCoopButton"},
            {"cmd": "click", "path": "Canvas/PlayCoop/CreateButton"},
            {"cmd": "waitText", "path": "Canvas/CreateGame/InvitationCode", "text": "", "match": "nonEmpty", "timeoutMs": 30000},
            {"cmd": "dump"},
        ]
        answer = None
        for number, step in enumerate(steps, 1):
            step["id"] = number
            client.stdin.write(json.dumps(step) + "\n")
            client.stdin.flush()
            line = answers.wait_for(lambda l, n=number: json.loads(l).get("id") == n, 60, f"no answer to {step['cmd']} {step.get('path', '')}")
            answer = json.loads(line)
            if not answer.get("ok"):
                raise Failure(f"the published game client's {step['cmd']} {step.get('path', '')} failed: {answer.get('error')}")
        code = answer["labels"].get("Canvas/CreateGame/InvitationCode", "")
        print(f"client: lobby created on the published servers, invitation code {code}")
        client.stdin.write('{"cmd":"quit"}\n')
        client.stdin.flush()
        client.wait(timeout=30)
        settings = os.path.join(config, "settings.json")
        if not os.path.isfile(settings) or "MusicVolume" not in json.load(open(settings, encoding="utf-8")):
            raise Failure(f"the published game client did not keep its changed setting in {settings}")
        print(f"client: settings kept in {settings}")
    except Failure:
        print("\n".join(server_log[-40:]))
        raise
    finally:
        if client is not None and client.poll() is None:
            client.kill()
        proc.terminate()
        try:
            proc.wait(timeout=15)
        except subprocess.TimeoutExpired:
            proc.kill()


def main():
    if len(sys.argv) != 6:
        print(__doc__.strip().splitlines()[2], file=sys.stderr)
        return 2
    game, server, version, commit, scratch = sys.argv[1:]
    try:
        check_headless(os.path.abspath(game), version, commit, scratch)
        check_servers_and_client(os.path.abspath(game), os.path.abspath(server), version, commit, scratch)
    except (Failure, subprocess.TimeoutExpired, OSError, ValueError) as e:
        print(f"release check: FAILED: {e}")
        return 1
    print(f"release check: the published linux-x64 game and servers {version} ({commit}) run")
    return 0


if __name__ == "__main__":
    sys.exit(main())
