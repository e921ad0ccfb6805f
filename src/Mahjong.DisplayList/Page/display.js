// The game's display: draws the frames the game sends, plays its sounds, opens its web pages and sends
// the player's input back. Frames are binary (see DisplayListWriter.cs); everything else is JSON.
'use strict';

(() => {
  // Read once from the printed address, then kept for this tab only (a reload finds it again): neither the
  // address bar nor the history keeps the token, and no other page or port can read it.
  const TOKEN_KEY = 'mahjong.session';
  const fromAddress = new URLSearchParams(location.search).get('token');
  if (fromAddress) {
    sessionStorage.setItem(TOKEN_KEY, fromAddress);
  }
  const token = fromAddress || sessionStorage.getItem(TOKEN_KEY) || '';
  history.replaceState(null, '', location.pathname);
  const canvas = document.getElementById('screen');
  const screen = canvas.getContext('2d', { alpha: false });
  const notice = document.getElementById('notice');
  const browser = document.getElementById('browser');
  const browserFrame = document.getElementById('browser-frame');
  const browserAddress = document.getElementById('browser-address');
  const browserBack = document.getElementById('browser-back');

  const Op = { Sprite: 1, FilledImage: 2, Rectangle: 3, Text: 4, PushClip: 5, PopClip: 6, Dot: 7, Line: 8, BeginMasked: 9, EndMasked: 10, NineSlice: 11 };
  const HEADER = 20;
  const VERSION = 2;
  // Fill methods by their numbers in the display list (UiFillMethod).
  const Fill = { Horizontal: 1, Vertical: 2, Radial90: 3, Radial180: 4, Radial360: 5 };
  const decoder = new TextDecoder();

  const stats = {
    connected: false,
    ended: false,
    inBackground: false,
    framesReceived: 0,
    framesDrawn: 0,
    textureFetches: 0,
    soundFetches: 0,
    soundsStarted: 0,
    fps: 0,
    lastFrameNumber: -1,
    lastEvent: null,
    // Textures and fonts still being fetched; with none and the newest frame drawn, the screen is settled.
    loading: 0,
    settled: false,
  };
  window.mahjongDisplay = { stats };
  if (!token) {
    end('Open the address the game printed: it carries the session token.');
    return;
  }

  // ---- the connection ------------------------------------------------------------------------------

  const scheme = location.protocol === 'https:' ? 'wss' : 'ws';
  const socket = new WebSocket(`${scheme}://${location.host}/socket?token=${encodeURIComponent(token)}`);
  socket.binaryType = 'arraybuffer';
  let frame = null;
  let dirty = false;

  function send(message) {
    if (socket.readyState === WebSocket.OPEN) {
      socket.send(JSON.stringify(message));
    }
  }

  socket.onopen = () => {
    stats.connected = true;
    const size = measure();
    send({ t: 'hello', w: size.w, h: size.h, dpr: size.dpr, hidden: document.hidden, focus: document.hasFocus() });
  };

  socket.onmessage = (e) => {
    if (typeof e.data === 'string') {
      let message;
      try {
        message = JSON.parse(e.data);
      } catch (error) {
        console.warn('display: a message from the game could not be read', error);
        return;
      }
      stats.lastEvent = message;
      onEvent(message);
      return;
    }
    frame = new DataView(e.data);
    stats.framesReceived++;
    dirty = true;
  };

  socket.onclose = () => {
    stats.connected = false;
    if (!stats.ended) {
      end('The connection to the game was lost. Reload the page, or open the address the game printed when it was started again.');
    }
  };

  function onEvent(message) {
    switch (message.t) {
      case 'takeover':
      case 'stopped':
        end(message.message);
        break;
      case 'audio':
        audio.handle(message);
        break;
      case 'open':
        openPage(message.url, !!message.inApp, message.title, message.back);
        break;
      case 'closeBrowser':
        closeBrowser(false);
        break;
      case 'background':
        background(message.message);
        break;
      default:
        console.warn('display: unknown message from the game', message.t);
    }
  }

  // The game asked to go to the background: it is paused until the player comes back with a press.
  function background(text) {
    notice.textContent = text;
    notice.hidden = false;
    canvas.style.opacity = '0.35';
    stats.inBackground = true;
    window.addEventListener('pointerdown', () => {
      if (stats.ended) {
        return;
      }
      stats.inBackground = false;
      notice.hidden = true;
      canvas.style.opacity = '';
      send({ t: 'visibility', hidden: document.hidden });
    }, { once: true, capture: true });
  }

  function end(text) {
    stats.ended = true;
    notice.textContent = text;
    notice.hidden = false;
    canvas.style.opacity = '0.35';
  }

  // ---- screen size ---------------------------------------------------------------------------------

  function measure() {
    const dpr = window.devicePixelRatio || 1;
    const w = Math.max(1, Math.round(window.innerWidth * dpr));
    const h = Math.max(1, Math.round(window.innerHeight * dpr));
    if (canvas.width !== w || canvas.height !== h) {
      canvas.width = w;
      canvas.height = h;
      dirty = true;
    }
    return { w, h, dpr };
  }

  window.addEventListener('resize', () => {
    const size = measure();
    send({ t: 'resize', w: size.w, h: size.h, dpr: size.dpr });
  });

  // ---- input ---------------------------------------------------------------------------------------

  function position(e) {
    const r = canvas.getBoundingClientRect();
    return {
      x: (e.clientX - r.left) * (canvas.width / Math.max(1, r.width)),
      y: (e.clientY - r.top) * (canvas.height / Math.max(1, r.height)),
    };
  }

  function pointer(kind) {
    return (e) => {
      if (stats.ended) {
        return;
      }
      const p = position(e);
      const type = e.pointerType === 'touch' ? 'touch' : 'mouse';
      if (kind === 'down') {
        audio.unlock();
        canvas.focus();
        try {
          canvas.setPointerCapture(e.pointerId);
        } catch {
          // A pointer that already left cannot be captured; its events still come.
        }
      }
      send({ t: 'pointer', e: kind, kind: type, id: e.pointerId, b: e.button, x: p.x, y: p.y });
      e.preventDefault();
    };
  }

  canvas.addEventListener('pointerdown', pointer('down'));
  canvas.addEventListener('pointermove', pointer('move'));
  canvas.addEventListener('pointerup', pointer('up'));
  canvas.addEventListener('pointercancel', pointer('cancel'));
  canvas.addEventListener('contextmenu', (e) => e.preventDefault());

  canvas.addEventListener('wheel', (e) => {
    // Notches, as a mouse wheel counts them: pixels and lines are scaled to about one per click.
    const scale = e.deltaMode === 1 ? 1 / 3 : e.deltaMode === 2 ? 1 : 1 / 100;
    send({ t: 'wheel', dx: e.deltaX * scale, dy: e.deltaY * scale });
    e.preventDefault();
  }, { passive: false });

  const browserKeys = new Set(['F5', 'F11', 'F12']);

  function key(kind) {
    return (e) => {
      if (stats.ended || e.repeat) {
        return;
      }
      if (!browser.hidden) {
        if (kind === 'down' && (e.code === 'Escape' || e.code === 'BrowserBack')) {
          closeBrowser(true);
          e.preventDefault();
        }
        return;
      }
      if (e.ctrlKey || e.metaKey || e.altKey || browserKeys.has(e.code)) {
        return;
      }
      audio.unlock();
      send({ t: 'key', e: kind, code: e.code });
      e.preventDefault();
    };
  }

  window.addEventListener('keydown', key('down'));
  window.addEventListener('keyup', key('up'));
  window.addEventListener('focus', () => send({ t: 'focus', v: true }));
  window.addEventListener('blur', () => send({ t: 'focus', v: false }));
  document.addEventListener('visibilitychange', () => send({ t: 'visibility', hidden: document.hidden }));

  // ---- textures and fonts ------------------------------------------------------------------------------

  const textures = new Map();
  const isWhite = (c) => c[0] === 255 && c[1] === 255 && c[2] === 255;

  function texture(id) {
    let entry = textures.get(id);
    if (entry === undefined) {
      entry = { image: null, failed: false };
      textures.set(id, entry);
      stats.textureFetches++;
      stats.loading++;
      fetch(`/texture/${id}?token=${encodeURIComponent(token)}`)
        .then((r) => (r.ok ? r.blob() : Promise.reject(new Error(`HTTP ${r.status}`))))
        .then((blob) => createImageBitmap(blob))
        .then((image) => {
          entry.image = image;
          dirty = true;
        })
        .catch((error) => {
          entry.failed = true;
          console.warn(`display: texture ${id} could not be loaded`, error);
        })
        .finally(() => stats.loading--);
    }
    return entry.image;
  }

  const fonts = new Map();

  function fontFamily(id) {
    if (id === 0) {
      return 'sans-serif';
    }
    let entry = fonts.get(id);
    if (entry === undefined) {
      entry = { family: `mahjong-font-${id}`, ready: false };
      fonts.set(id, entry);
      const face = new FontFace(entry.family, `url(/font/${id}?token=${encodeURIComponent(token)})`);
      stats.loading++;
      face.load()
        .then((loaded) => {
          document.fonts.add(loaded);
          entry.ready = true;
          dirty = true;
        })
        .catch((error) => console.warn(`display: font ${id} could not be loaded`, error))
        .finally(() => stats.loading--);
    }
    return entry.ready ? `${entry.family}, sans-serif` : 'sans-serif';
  }

  // Tinted and colour-adjusted copies of texture rectangles, made once per tint and look: a canvas filter
  // on every draw costs a whole layer, a copy costs nothing after the first frame.
  const adjusted = new Map();
  const ADJUSTED_CACHE = 512;

  function adjustedImage(id, image, sx, sy, sw, sh, tint, filter) {
    const k = `${id}|${sx}|${sy}|${sw}|${sh}|${tint[0]}|${tint[1]}|${tint[2]}|${filter}`;
    let copy = adjusted.get(k);
    if (copy !== undefined) {
      adjusted.delete(k);
      adjusted.set(k, copy);
      return copy;
    }
    const w = Math.max(1, Math.ceil(sw));
    const h = Math.max(1, Math.ceil(sh));
    copy = new OffscreenCanvas(w, h);
    const c = copy.getContext('2d');
    c.drawImage(image, sx, sy, sw, sh, 0, 0, w, h);
    if (!isWhite(tint)) {
      c.globalCompositeOperation = 'multiply';
      c.fillStyle = `rgb(${tint[0]},${tint[1]},${tint[2]})`;
      c.fillRect(0, 0, w, h);
      c.globalCompositeOperation = 'destination-in';
      c.drawImage(image, sx, sy, sw, sh, 0, 0, w, h);
    }
    if (filter !== 'none') {
      // The look applies to the tinted picture, as on the Skia side.
      const tinted = copy;
      copy = new OffscreenCanvas(w, h);
      const f = copy.getContext('2d');
      f.filter = filter;
      f.drawImage(tinted, 0, 0);
    }
    adjusted.set(k, copy);
    if (adjusted.size > ADJUSTED_CACHE) {
      adjusted.delete(adjusted.keys().next().value);
    }
    return copy;
  }

  // ---- drawing -------------------------------------------------------------------------------------

  let ctx = screen;
  let scaleX = 1;
  let scaleY = 1;
  let at = 0;
  let view = null;

  const f32 = () => {
    const v = view.getFloat32(at, true);
    at += 4;
    return v;
  };
  const u32 = () => {
    const v = view.getUint32(at, true);
    at += 4;
    return v;
  };
  const u8 = () => view.getUint8(at++);
  const rect = () => [f32(), f32(), f32(), f32()];
  const matrix = () => [f32(), f32(), f32(), f32(), f32(), f32()];
  const color = () => [u8(), u8(), u8(), u8()];
  const css = (c) => `rgba(${c[0]},${c[1]},${c[2]},${c[3] / 255})`;
  
  // The frame was built for its own size; a window resized since then stretches it until the next frame.
  function transform(m, sx = 1, sy = 1) {
    ctx.setTransform(m[0] * scaleX / sx, m[1] * scaleY / sx, m[2] * scaleX / sy, m[3] * scaleY / sy, m[4] * scaleX, m[5] * scaleY);
  }

  function lookFilter(saturation, hue, brightness) {
    const plain = saturation === 1 && hue === 0 && brightness === 1;
    return plain ? 'none' : `saturate(${saturation}) hue-rotate(${hue}deg) brightness(${brightness})`;
  }

  // The picture to draw for a source rectangle, tint and look: the texture itself, or an adjusted copy.
  function picture(id, src, tint, filter = 'none') {
    const image = texture(id);
    if (!image || src[2] <= 0 || src[3] <= 0) {
      return null;
    }
    if (isWhite(tint) && filter === 'none') {
      return { image, sx: src[0], sy: src[1], sw: src[2], sh: src[3] };
    }
    const copy = adjustedImage(id, image, src[0], src[1], src[2], src[3], tint, filter);
    return { image: copy, sx: 0, sy: 0, sw: copy.width, sh: copy.height };
  }

  function drawQuad(id, src, m, tint, cut, filter = 'none') {
    if (tint[3] === 0) {
      return;
    }
    const p = picture(id, src, tint, filter);
    if (!p) {
      return;
    }
    ctx.globalAlpha = tint[3] / 255;
    if (cut) {
      transform(m);
      cut();
    }
    // Draw in texture pixels: the matrix maps the unit square, so scale it by the source size.
    transform(m, p.sw, p.sh);
    ctx.drawImage(p.image, p.sx, p.sy, p.sw, p.sh, 0, 0, p.sw, p.sh);
  }

  // Angles in the unit square, y down: a growing angle turns clockwise on the screen.
  const radial = {
    [Fill.Radial90]: { total: Math.PI / 2, starts: [[0, 1, -Math.PI / 2], [0, 0, 0], [1, 0, Math.PI / 2], [1, 1, Math.PI]] },
    [Fill.Radial180]: { total: Math.PI, starts: [[0.5, 1, Math.PI], [0, 0.5, -Math.PI / 2], [0.5, 0, 0], [1, 0.5, Math.PI / 2]] },
    [Fill.Radial360]: { total: 2 * Math.PI, starts: [[0.5, 0.5, Math.PI / 2], [0.5, 0.5, 0], [0.5, 0.5, -Math.PI / 2], [0.5, 0.5, Math.PI]] },
  };

  function fillCut(method, origin, clockwise, amount) {
    return () => {
      ctx.beginPath();
      if (method === Fill.Horizontal) {
        ctx.rect(origin === 0 ? 0 : 1 - amount, 0, amount, 1);
      } else if (method === Fill.Vertical) {
        // Origin 0 is the bottom.
        ctx.rect(0, origin === 0 ? 1 - amount : 0, 1, amount);
      } else if (radial[method]) {
        const { total, starts } = radial[method];
        const [cx, cy, start] = starts[origin & 3];
        const from = clockwise ? start : start + (method === Fill.Radial360 ? 0 : total);
        const sweep = total * amount * (clockwise ? 1 : -1);
        ctx.moveTo(cx, cy);
        const steps = 48;
        for (let s = 0; s <= steps; s++) {
          const a = from + sweep * s / steps;
          ctx.lineTo(cx + 2 * Math.cos(a), cy + 2 * Math.sin(a));
        }
        ctx.closePath();
      }
      ctx.clip();
    };
  }

  function drawNineSlice(id, src, border, size, m, tint) {
    if (tint[3] === 0) {
      return;
    }
    const p = picture(id, src, tint);
    if (!p) {
      return;
    }
    const [l, t, r, b] = border.map((v) => Math.max(0, v));
    const [w, h] = size;
    // The copy of a tinted picture may be rounded up; its borders scale with it.
    const kx = p.sw / src[2];
    const ky = p.sh / src[3];
    const fx = l + r > w && l + r > 0 ? w / (l + r) : 1;
    const fy = t + b > h && t + b > 0 ? h / (t + b) : 1;
    const sx = [p.sx, p.sx + l * kx, p.sx + p.sw - r * kx, p.sx + p.sw];
    const sy = [p.sy, p.sy + t * ky, p.sy + p.sh - b * ky, p.sy + p.sh];
    const dx = [0, l * fx, w - r * fx, w];
    const dy = [0, t * fy, h - b * fy, h];
    ctx.globalAlpha = tint[3] / 255;
    transform(m);
    for (let row = 0; row < 3; row++) {
      for (let column = 0; column < 3; column++) {
        const sw = sx[column + 1] - sx[column];
        const sh = sy[row + 1] - sy[row];
        const dw = dx[column + 1] - dx[column];
        const dh = dy[row + 1] - dy[row];
        if (sw > 0 && sh > 0 && dw > 0 && dh > 0) {
          ctx.drawImage(p.image, sx[column], sy[row], sw, sh, dx[column], dy[row], dw, dh);
        }
      }
    }
  }

  function drawDot(m, c) {
    ctx.globalAlpha = 1;
    transform(m);
    const gradient = ctx.createRadialGradient(0.5, 0.5, 0, 0.5, 0.5, 0.5);
    gradient.addColorStop(0, css(c));
    gradient.addColorStop(1, `rgba(${c[0]},${c[1]},${c[2]},0)`);
    ctx.fillStyle = gradient;
    ctx.beginPath();
    ctx.ellipse(0.5, 0.5, 0.5, 0.5, 0, 0, 2 * Math.PI);
    ctx.fill();
  }

  function drawLine(points, w0, w1, c0, c1) {
    ctx.globalAlpha = 1;
    ctx.setTransform(scaleX, 0, 0, scaleY, 0, 0);
    ctx.lineCap = 'round';
    const n = points.length;
    for (let i = 0; i + 1 < n; i++) {
      const t = n <= 2 ? 0.5 : (i + 0.5) / (n - 1);
      const mix = (a, b) => Math.round(a + (b - a) * t);
      ctx.lineWidth = w0 + (w1 - w0) * t;
      ctx.strokeStyle = `rgba(${mix(c0[0], c1[0])},${mix(c0[1], c1[1])},${mix(c0[2], c1[2])},${mix(c0[3], c1[3]) / 255})`;
      ctx.beginPath();
      ctx.moveTo(points[i][0], points[i][1]);
      ctx.lineTo(points[i + 1][0], points[i + 1][1]);
      ctx.stroke();
    }
  }

  // The same placement as TextPlacement.cs: the engine broke the lines, the block sits by its anchor and
  // its lines line up by the alignment; nothing is wrapped again.
  function placeLines(texts, lineHeight, ascent, anchor, alignment) {
    const lines = texts.map((line) => [line, ctx.measureText(line).width]);
    const blockWidth = Math.max(0, ...lines.map((l) => l[1]));
    const blockHeight = lines.length * lineHeight;
    const column = anchor % 3;
    const row = Math.floor(anchor / 3);
    const left = column === 0 ? 0 : column === 1 ? -blockWidth / 2 : -blockWidth;
    const top = row === 0 ? 0 : row === 1 ? -blockHeight / 2 : -blockHeight;
    return lines.map(([line, width], i) => ({
      text: line,
      x: alignment === 1 ? left + (blockWidth - width) / 2 : alignment === 2 ? left + blockWidth - width : left,
      baseline: top + i * lineHeight + ascent,
    }));
  }

  function drawText(m, c, size, lineHeight, font, anchor, flags, lines) {
    if (c[3] === 0 || lines.every((line) => line.length === 0) || size <= 0) {
      return;
    }
    ctx.globalAlpha = 1;
    transform(m);
    ctx.fillStyle = css(c);
    // Bold text comes with a bold font of its own; italic is the upright face slanted.
    ctx.font = `${flags & 2 ? 'italic ' : ''}${size}px ${fontFamily(font)}`;
    ctx.textAlign = 'left';
    ctx.textBaseline = 'alphabetic';
    // The engine measures text unkerned (as Skia draws it); so does the page, or its lines would not fit their layout.
    ctx.fontKerning = 'none';
    const ascent = ctx.measureText('Hg').fontBoundingBoxAscent || size * 0.8;
    for (const line of placeLines(lines, lineHeight, ascent, anchor, (flags >> 2) & 3)) {
      ctx.fillText(line.text, line.x, line.baseline);
    }
  }

  // Masked groups draw into a layer of their own, which the masks then cut before it joins the screen.
  const layers = [];
  const groups = [];
  const cutFilters = new Map();

  function layer(depth) {
    let entry = layers[depth];
    if (!entry) {
      const c = document.createElement('canvas');
      entry = { canvas: c, ctx: c.getContext('2d') };
      layers[depth] = entry;
    }
    if (entry.canvas.width !== canvas.width || entry.canvas.height !== canvas.height) {
      entry.canvas.width = canvas.width;
      entry.canvas.height = canvas.height;
    }
    entry.ctx.setTransform(1, 0, 0, 1, 0, 0);
    entry.ctx.globalAlpha = 1;
    entry.ctx.filter = 'none';
    entry.ctx.globalCompositeOperation = 'source-over';
    entry.ctx.clearRect(0, 0, canvas.width, canvas.height);
    return entry;
  }

  // A hard alpha cut-off as an SVG filter (the canvas has no threshold of its own), one per cut-off value.
  function cutFilter(cutoff) {
    const key = cutoff.toFixed(3);
    let id = cutFilters.get(key);
    if (!id) {
      id = `mask-cut-${cutFilters.size}`;
      const ns = 'http://www.w3.org/2000/svg';
      const svg = document.createElementNS(ns, 'svg');
      svg.setAttribute('width', '0');
      svg.setAttribute('height', '0');
      svg.style.position = 'absolute';
      const filter = document.createElementNS(ns, 'filter');
      filter.id = id;
      const transfer = document.createElementNS(ns, 'feComponentTransfer');
      const alpha = document.createElementNS(ns, 'feFuncA');
      alpha.setAttribute('type', 'linear');
      alpha.setAttribute('slope', '1000');
      alpha.setAttribute('intercept', String(-Math.min(cutoff, 0.999) * 1000));
      transfer.append(alpha);
      filter.append(transfer);
      svg.append(filter);
      document.body.append(svg);
      cutFilters.set(key, id);
    }
    return `url(#${id})`;
  }

  function beginMasked(outside, masks) {
    groups.push({ outside, masks, parent: ctx });
    ctx = layer(groups.length * 2 - 1).ctx;
  }

  function endMasked() {
    const group = groups.pop();
    if (!group) {
      return;
    }
    const content = ctx;
    const shape = layer(groups.length * 2 + 2);
    ctx = shape.ctx;
    for (const mask of group.masks) {
      const image = texture(mask.id);
      if (!image || mask.src[2] <= 0 || mask.src[3] <= 0) {
        continue;
      }
      ctx.filter = cutFilter(mask.cutoff);
      transform(mask.m, mask.src[2], mask.src[3]);
      ctx.drawImage(image, mask.src[0], mask.src[1], mask.src[2], mask.src[3], 0, 0, mask.src[2], mask.src[3]);
    }
    content.setTransform(1, 0, 0, 1, 0, 0);
    content.globalAlpha = 1;
    content.filter = 'none';
    content.globalCompositeOperation = group.outside ? 'destination-out' : 'destination-in';
    content.drawImage(shape.canvas, 0, 0);
    content.globalCompositeOperation = 'source-over';
    ctx = group.parent;
    ctx.save();
    ctx.setTransform(1, 0, 0, 1, 0, 0);
    ctx.globalAlpha = 1;
    ctx.filter = 'none';
    ctx.drawImage(content.canvas, 0, 0);
    ctx.restore();
  }

  let versionWarned = false;

  function draw(data) {
    view = data;
    if (view.byteLength < HEADER || view.getUint8(0) !== 1) {
      return;
    }
    if (view.getUint8(1) !== VERSION) {
      if (!versionWarned) {
        versionWarned = true;
        console.warn(`display: frames of version ${view.getUint8(1)} cannot be drawn by this page; reload it`);
      }
      return;
    }
    stats.lastFrameNumber = view.getUint32(4, true);
    const width = view.getUint16(8, true);
    const height = view.getUint16(10, true);
    scaleX = width > 0 ? canvas.width / width : 1;
    scaleY = height > 0 ? canvas.height / height : 1;
    at = 12;
    const clear = color();
    const count = view.getUint32(16, true);
    at = HEADER;
    ctx = screen;
    ctx.setTransform(1, 0, 0, 1, 0, 0);
    ctx.globalAlpha = 1;
    ctx.filter = 'none';
    ctx.fillStyle = `rgb(${clear[0]},${clear[1]},${clear[2]})`;
    ctx.fillRect(0, 0, canvas.width, canvas.height);
    const clips = [];
    try {
      for (let i = 0; i < count && at < view.byteLength; i++) {
        const op = u8();
        switch (op) {
          case Op.Sprite: {
            const id = u32();
            const src = rect();
            const m = matrix();
            const tint = color();
            const saturation = f32();
            const hue = f32();
            const brightness = f32();
            drawQuad(id, src, m, tint, null, lookFilter(saturation, hue, brightness));
            break;
          }
          case Op.FilledImage: {
            const id = u32();
            const src = rect();
            const m = matrix();
            const tint = color();
            const method = u8();
            const origin = u8();
            const clockwise = u8() === 1;
            at++;
            const amount = f32();
            if (amount > 0) {
              ctx.save();
              drawQuad(id, src, m, tint, amount >= 1 ? null : fillCut(method, origin, clockwise, amount));
              ctx.restore();
            }
            break;
          }
          case Op.NineSlice: {
            const id = u32();
            const src = rect();
            const border = [f32(), f32(), f32(), f32()];
            const size = [f32(), f32()];
            const m = matrix();
            const tint = color();
            ctx.save();
            drawNineSlice(id, src, border, size, m, tint);
            ctx.restore();
            break;
          }
          case Op.Rectangle: {
            const m = matrix();
            const c = color();
            ctx.globalAlpha = 1;
            transform(m);
            ctx.fillStyle = css(c);
            ctx.fillRect(0, 0, 1, 1);
            break;
          }
          case Op.Dot: {
            const m = matrix();
            drawDot(m, color());
            break;
          }
          case Op.Line: {
            const n = u32();
            const points = [];
            for (let p = 0; p < n; p++) {
              points.push([f32(), f32()]);
            }
            const w0 = f32();
            const w1 = f32();
            const c0 = color();
            const c1 = color();
            drawLine(points, w0, w1, c0, c1);
            break;
          }
          case Op.Text: {
            const m = matrix();
            const c = color();
            const size = f32();
            const lineHeight = f32();
            const font = view.getUint16(at, true);
            at += 2;
            const anchor = u8();
            const flags = u8();
            const n = u32();
            const lines = [];
            for (let k = 0; k < n && at < view.byteLength; k++) {
              const length = u32();
              lines.push(decoder.decode(new Uint8Array(view.buffer, view.byteOffset + at, length)));
              at += length;
            }
            drawText(m, c, size, lineHeight, font, anchor, flags, lines);
            break;
          }
          case Op.PushClip: {
            const m = matrix();
            ctx.save();
            transform(m);
            ctx.beginPath();
            ctx.rect(0, 0, 1, 1);
            ctx.clip();
            clips.push(ctx);
            break;
          }
          case Op.PopClip:
            if (clips.length > 0) {
              clips.pop().restore();
            }
            break;
          case Op.BeginMasked: {
            const outside = u8() === 1;
            const n = u8();
            at += 2;
            const masks = [];
            for (let k = 0; k < n; k++) {
              masks.push({ id: u32(), src: rect(), m: matrix(), cutoff: f32() });
            }
            beginMasked(outside, masks);
            break;
          }
          case Op.EndMasked:
            endMasked();
            break;
          default:
            console.warn(`display: unknown draw command ${op}; the rest of the frame is skipped`);
            i = count;
        }
      }
    } catch (error) {
      console.warn('display: a frame could not be read to its end', error);
    }
    while (groups.length > 0) {
      endMasked();
    }
    while (clips.length > 0) {
      clips.pop().restore();
    }
    ctx = screen;
    ctx.setTransform(1, 0, 0, 1, 0, 0);
  }

  const drawTimes = [];

  function animate(now) {
    if (dirty && frame) {
      dirty = false;
      draw(frame);
      stats.framesDrawn++;
      drawTimes.push(now);
    }
    stats.settled = frame !== null && !dirty && stats.loading === 0;
    while (drawTimes.length > 0 && now - drawTimes[0] > 1000) {
      drawTimes.shift();
    }
    stats.fps = drawTimes.length;
    requestAnimationFrame(animate);
  }

  requestAnimationFrame(animate);

  // ---- sound -------------------------------------------------------------------------------------------

  const audio = (() => {
    let context = null;
    let master = null;
    const clips = new Map();
    const sources = new Map();

    function ensure() {
      if (!context) {
        const Context = window.AudioContext || window.webkitAudioContext;
        if (!Context) {
          return null;
        }
        context = new Context();
        master = context.createGain();
        master.connect(context.destination);
      }
      return context;
    }

    function clip(id) {
      let entry = clips.get(id);
      if (entry === undefined) {
        stats.soundFetches++;
        entry = fetch(`/audio/${id}?token=${encodeURIComponent(token)}`)
          .then((r) => (r.ok ? r.arrayBuffer() : Promise.reject(new Error(`HTTP ${r.status}`))))
          .then((bytes) => ensure().decodeAudioData(bytes))
          .catch((error) => {
            console.warn(`display: sound ${id} could not be loaded`, error);
            return null;
          });
        clips.set(id, entry);
      }
      return entry;
    }

    function stop(source) {
      const playing = sources.get(source);
      if (playing) {
        sources.delete(source);
        playing.stopped = true;
        if (playing.node) {
          try {
            playing.node.stop();
          } catch {
            // Already ended.
          }
          playing.node.disconnect();
        }
      }
    }

    function start(playing, offset) {
      const node = context.createBufferSource();
      node.buffer = playing.buffer;
      node.loop = playing.loop;
      node.playbackRate.value = playing.pitch;
      node.connect(playing.gain);
      node.onended = () => {
        if (playing.node === node && !playing.loop && !playing.paused) {
          sources.delete(playing.source);
        }
      };
      playing.node = node;
      stats.soundsStarted++;
      playing.startedAt = context.currentTime - offset / playing.pitch;
      node.start(0, offset % playing.buffer.duration);
    }

    function play(m) {
      if (!ensure()) {
        return;
      }
      stop(m.source);
      const gain = context.createGain();
      gain.gain.value = m.volume ?? 1;
      gain.connect(master);
      const playing = {
        source: m.source, buffer: null, node: null, gain, loop: !!m.loop, pitch: m.pitch || 1,
        paused: false, stopped: false, startedAt: 0, offset: 0,
      };
      sources.set(m.source, playing);
      clip(m.clip).then((buffer) => {
        if (!buffer || playing.stopped) {
          return;
        }
        playing.buffer = buffer;
        if (!playing.paused) {
          start(playing, m.time || 0);
        }
      });
    }

    return {
      unlock() {
        if (ensure() && context.state === 'suspended') {
          context.resume().catch(() => {});
        }
      },
      handle(m) {
        const playing = sources.get(m.source);
        switch (m.op) {
          case 'play':
            play(m);
            break;
          case 'stop':
            stop(m.source);
            break;
          case 'pause':
            if (playing && !playing.paused) {
              playing.paused = true;
              if (playing.node) {
                playing.offset = (context.currentTime - playing.startedAt) * playing.pitch;
                playing.node.onended = null;
                playing.node.stop();
                playing.node = null;
              }
            }
            break;
          case 'resume':
            if (playing && playing.paused) {
              playing.paused = false;
              if (playing.buffer) {
                start(playing, playing.offset);
              }
            }
            break;
          case 'change':
            if (playing) {
              playing.gain.gain.value = m.volume;
              const pitch = m.pitch || 1;
              if (playing.node && pitch !== playing.pitch) {
                // Keep the position: it counts in clip seconds, which the old pitch ran through.
                const offset = (context.currentTime - playing.startedAt) * playing.pitch;
                playing.startedAt = context.currentTime - offset / pitch;
                playing.node.playbackRate.value = pitch;
              }
              playing.pitch = pitch;
              playing.loop = !!m.loop;
              if (playing.node) {
                playing.node.loop = playing.loop;
              }
            }
            break;
          case 'seek':
            if (playing) {
              if (playing.node) {
                playing.node.onended = null;
                playing.node.stop();
                playing.node.disconnect();
                playing.node = null;
                if (playing.buffer && !playing.paused) {
                  start(playing, m.time || 0);
                }
              } else {
                playing.offset = m.time || 0;
              }
            }
            break;
          case 'listener':
            if (ensure()) {
              master.gain.value = m.volume;
            }
            break;
          default:
            console.warn('display: unknown sound operation', m.op);
        }
      },
    };
  })();

  // ---- web pages -------------------------------------------------------------------------------------

  function safeAddress(url, allowMail) {
    try {
      const u = new URL(url);
      return u.protocol === 'http:' || u.protocol === 'https:' || (allowMail && u.protocol === 'mailto:') ? u.href : null;
    } catch {
      return null;
    }
  }

  // The frame may run scripts of its page as that page's own: a page of the game's own origin there could lift
  // its sandbox and reach into this one, so the game's own address (by either name) never opens in it.
  function isGamesOwn(address) {
    const u = new URL(address);
    const port = u.port || (u.protocol === 'https:' ? '443' : '80');
    return u.origin === location.origin || (port === location.port && ['127.0.0.1', 'localhost', '[::1]'].includes(u.hostname));
  }

  function openPage(url, inApp, title, back) {
    const address = safeAddress(url, !inApp);
    if (!address || (inApp && isGamesOwn(address))) {
      console.warn('display: refused to open', url);
      send({ t: 'browser', e: 'error', detail: 'refused address' });
      return;
    }
    if (inApp) {
      browserAddress.textContent = typeof title === 'string' && title.length > 0 ? title : address;
      browserBack.textContent = typeof back === 'string' && back.length > 0 ? back : '\u2190 Back';
      browserFrame.src = address;
      browser.hidden = false;
      return;
    }
    const opened = window.open(address, '_blank', 'noopener,noreferrer');
    if (!opened) {
      // A blocked pop-up: let the player open it with a click of their own.
      notice.replaceChildren('The game wants to open a web page: ');
      const link = document.createElement('a');
      link.href = address;
      link.target = '_blank';
      link.rel = 'noopener noreferrer';
      link.textContent = address;
      link.onclick = () => {
        notice.hidden = true;
      };
      notice.append(link);
      notice.hidden = false;
      setTimeout(() => {
        if (!stats.ended) {
          notice.hidden = true;
        }
      }, 10000);
    }
  }

  function closeBrowser(byPlayer) {
    if (browser.hidden) {
      return;
    }
    browser.hidden = true;
    browserFrame.src = 'about:blank';
    if (byPlayer) {
      send({ t: 'browser', e: 'closed' });
    }
    canvas.focus();
  }

  browserBack.addEventListener('click', () => closeBrowser(true));
  browserFrame.addEventListener('load', () => {
    if (!browser.hidden && browserFrame.src !== 'about:blank') {
      send({ t: 'browser', e: 'loaded' });
    }
  });
})();
