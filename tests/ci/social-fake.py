#!/usr/bin/env python3
"""A stand-in for the social network on 127.0.0.1, for the windowed runs of tests/ci/social.sh:
the player, four friends (three with photos), his communities, and a sign-in page. It prints its
port on the first line and serves until it is killed."""
import http.server, json, math, socketserver, struct, sys, zlib

def png(w, h, pixel):
    rows = b"".join(b"\0" + b"".join(bytes(pixel(x, y)) for x in range(w)) for y in range(h))
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xffffffff)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(rows)) + chunk(b"IEND", b"")

def avatar(top, bottom, skin, hair):
    def pixel(x, y):
        t = y / 199.0
        bg = tuple(int(top[i] * (1 - t) + bottom[i] * t) for i in range(3))
        dx, dy = x - 100, y - 84
        if dx * dx + (dy + 18) ** 2 < 44 ** 2 and dy < -22: return hair + (255,)
        if dx * dx / 38.0 ** 2 + dy * dy / 46.0 ** 2 < 1: return skin + (255,)
        if y > 138 and dx * dx / 78.0 ** 2 + (y - 215) ** 2 / 80.0 ** 2 < 1: return tuple(int(c * 0.55) for c in bottom) + (255,)
        return bg + (255,)
    return png(200, 200, pixel)

PHOTOS = {
    "me": avatar((255, 170, 60), (230, 90, 40), (240, 200, 170), (70, 45, 30)),
    "f1": avatar((90, 160, 240), (40, 80, 180), (225, 185, 150), (30, 30, 35)),
    "f2": avatar((120, 210, 140), (40, 130, 90), (250, 215, 185), (200, 150, 60)),
    "f3": avatar((200, 130, 230), (110, 60, 170), (190, 140, 110), (20, 20, 20)),
}

class Handler(http.server.BaseHTTPRequestHandler):
    def log_message(self, *args): pass

    def log_request(self, code="-", size="-"):
        sys.stderr.write("%s %s %s\n" % (self.command, self.path.split("?")[0], code))
        sys.stderr.flush()

    def send(self, status, body, kind="application/json"):
        self.send_response(status)
        self.send_header("Content-Type", kind)
        self.send_header("Content-Length", str(len(body)))
        self.end_headers()
        self.wfile.write(body)

    def do_GET(self):
        if self.path.startswith("/photos/"):
            name = self.path[len("/photos/"):].split(".")[0]
            if name in PHOTOS: return self.send(200, PHOTOS[name], "image/png")
            return self.send(404, b"")
        if self.path.startswith("/authorize"): return self.send(200, b"<html>sign in</html>", "text/html")
        self.send(404, b"")

    def do_POST(self):
        length = int(self.headers.get("Content-Length", "0"))
        self.rfile.read(length)
        base = "http://127.0.0.1:%d/photos/" % self.server.server_address[1]
        method = self.path[len("/method/"):] if self.path.startswith("/method/") else ""
        answers = {
            "users.get": {"response": [{"id": 42, "first_name": "Anna", "last_name": "Smirnova", "photo_200": base + "me.png"}]},
            "friends.get": {"response": {"count": 4, "items": [
                {"id": 101, "first_name": "Maxim", "last_name": "Orlov", "photo_200": base + "f1.png"},
                {"id": 102, "first_name": "Daria", "last_name": "Volkova", "photo_200": base + "f2.png"},
                {"id": 103, "first_name": "Timur", "last_name": "Sadykov", "photo_200": base + "f3.png"},
                {"id": 104, "first_name": "Oleg", "last_name": "Belov", "photo_200": ""}]}},
            "users.getSubscriptions": {"response": {"users": {"count": 0, "items": []}, "groups": {"count": 1, "items": [1001]}}},
            "groups.join": {"response": 1},
            "apps.sendRequest": {"response": 1},
        }
        if method in answers: return self.send(200, json.dumps(answers[method]).encode())
        self.send(200, b'{"error":{"error_code":3,"error_msg":"Unknown method passed"}}')

class Server(socketserver.ThreadingMixIn, http.server.HTTPServer):
    daemon_threads = True

server = Server(("127.0.0.1", 0), Handler)
print(server.server_address[1], flush=True)
server.serve_forever()
